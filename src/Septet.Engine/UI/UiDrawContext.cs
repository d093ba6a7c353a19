using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>What a graphic needs while its canvas draws: the backend, the canvas mapping, clips and reusable buffers.</summary>
public sealed class UiDrawContext
{
    private readonly List<RectF> _clips = [];
    private readonly Vertex2D[] _vertices = new Vertex2D[128];
    private IRenderBackend? _whiteOwner;
    private TextureHandle _white;

    public IRenderBackend Backend { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>World space to window pixels for the canvas being drawn.</summary>
    public Matrix4x4 WorldToScreen { get; private set; }

    /// <summary>A 1 × 1 white texture on the current backend, for flat colour shapes.</summary>
    public TextureHandle WhiteTexture
    {
        get
        {
            if (_whiteOwner != Backend || !_white.IsValid)
            {
                _whiteOwner = Backend;
                _white = Backend.CreateTexture(1, 1, [255, 255, 255, 255]);
            }

            return _white;
        }
    }

    /// <summary>A scratch buffer for one shape's vertices; valid until the next draw call.</summary>
    public Span<Vertex2D> Vertices => _vertices;

    internal void Begin(IRenderBackend backend, Canvas canvas, Matrix4x4 worldToScreen)
    {
        Backend = backend;
        Canvas = canvas;
        WorldToScreen = worldToScreen;
        _clips.Clear();
    }

    internal void End()
    {
        while (_clips.Count > 0)
        {
            PopClip();
        }
    }

    /// <summary>Clips what follows to <paramref name="screenRect"/> within any clip already in force.</summary>
    public void PushClip(RectF screenRect)
    {
        var rect = _clips.Count > 0 ? UiMath.Intersect(_clips[^1], screenRect) : screenRect;
        _clips.Add(rect);
        Backend.PushClip(rect);
    }

    public void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        Backend.PopClip();
    }

    /// <summary>The sprite's texture on this backend, uploaded on first use.</summary>
    public TextureHandle TextureFor(Sprite sprite)
    {
        Backend.PrepareSprite(sprite);
        return sprite.Texture;
    }

    /// <summary>The system sans font for interface text drawn at about <paramref name="pixelSize"/> window pixels.</summary>
    public FontHandle FontFor(bool bold, float pixelSize) => Backend.GetFont(bold ? FontStyle.Bold : FontStyle.Regular, pixelSize);
}
