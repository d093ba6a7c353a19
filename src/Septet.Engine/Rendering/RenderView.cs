/*
 * Maps world positions to pixels for one frame: the constructor derives a single scale, which
 * ToScreen applies around the screen centre.
 */
using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>How world units map to this frame's screen pixels: the main camera's view over the backend's surface.</summary>
public readonly struct RenderView
{
    public RenderView(Vector2 center, float orthographicSize, int screenWidth, int screenHeight)
    {
        Center = center;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        // The size is half the visible height: 5 on a 960-pixel screen gives 96. Zero or less
        // gives 0, putting finite points at the centre.
        PixelsPerUnit = orthographicSize <= 0f ? 0f : screenHeight / (2f * orthographicSize);
    }

    public Vector2 Center { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector3 world) => ToScreen(new Vector2(world.X, world.Y));

    /// <summary>
    /// Y is subtracted because screen rows grow downwards.
    /// </summary>
    public Vector2 ToScreen(Vector2 world) => new(
        (ScreenWidth * 0.5f) + ((world.X - Center.X) * PixelsPerUnit),
        (ScreenHeight * 0.5f) - ((world.Y - Center.Y) * PixelsPerUnit));
}
