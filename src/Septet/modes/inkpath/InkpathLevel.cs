using System.Collections;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Inkpath;

/// <summary>
/// The controller on the root of an Inkpath level: strokes start on an unjoined endpoint, fail on a border, a
/// finished line or a foreign endpoint, and stay as finished lines when they reach the partner. When every
/// endpoint is joined it plays the finale and reports the completion to the menu.
/// </summary>
public sealed class InkpathLevel : BaseLevel
{
    public const string BorderTag = Tags.Border;
    public const string DrawTag = Tags.Draw;
    public const string LineTag = Tags.Line;
    public const string ShowTrigger = "show";

    /// <summary>
    /// The drawn width of a line when the line asset sets none. The rules judge the stroke as the band the
    /// player sees: its edge may touch no border or foreign endpoint, and no finished line's band.
    /// </summary>
    public const float DefaultLineWidth = 0.24f;

    /// <summary>Longest stretch of a new segment judged as one sample; well under the thinnest wall and the half width.</summary>
    public const float JudgeStep = 0.04f;

    public const float FinaleDelay = 0.7f;
    public const float FinaleEffectsTime = 1f;
    public const float FinaleDoneTime = 1f;

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private SceneObject? _objFail;
    [Serialized] private SceneObject? _objDone;
#pragma warning restore CS0649, IDE0044

    public SceneObject? linePrefabs;
    public SceneObject? currentLine;
    public LineRenderer? lineRenderer;
    public EdgeCollider2D? edgeCollider;
    public List<Vector2> fingerPosition = [];

    private bool _levelComplete;
    private readonly List<DrawElement> _totalDraw = [];
    private DrawElement? _currentElement;
    private bool _isDrawing;
    private List<SceneObject> _totalLine = [];

    // Points of the current stroke already cleared by the finished-line test. Finished lines cannot appear
    // while a stroke is drawn, so an earlier point that passed once would pass again.
    private int _testedPoints;
    private Animator? _failAnimator;
    private Coroutine? _finale;
    private float _lineWidth = DefaultLineWidth;
    private readonly List<Collider2D> _hits = [];

    public IReadOnlyList<DrawElement> Elements => _totalDraw;

    public IReadOnlyList<SceneObject> FinishedLines => _totalLine;

    public DrawElement? CurrentElement => _currentElement;

    public bool IsDrawing => _isDrawing;

    public bool LevelComplete => _levelComplete;

    /// <summary>Solved from the last joined pair, through the finale: the shell sells no skip then.</summary>
    public override bool IsSolved => _levelComplete || _finale != null;

    public bool FinaleRunning => _finale != null;

    public SceneObject? FailMarker => _objFail;

    public SceneObject? DonePicture => _objDone;

    /// <summary>Centres of two lines may come no closer than this: their drawn bands would touch.</summary>
    public float LineClearance => _lineWidth;

    /// <summary>A stroke's centre may come no closer than this to a border or a foreign endpoint.</summary>
    public float ContactRadius => _lineWidth / 2f;

    protected override void Start()
    {
        fingerPosition = [];
        _totalLine = [];
        _failAnimator = _objFail?.GetComponent<Animator>();
        _objDone?.SetActive(false);
        if (linePrefabs?.GetComponent<LineRenderer>() is { } line && line.Width > 0f)
        {
            _lineWidth = line.Width;
        }
    }

    protected override void OnDestroy()
    {
        // Lines are scene roots, not children of the level, so they would outlive it.
        for (var i = 0; i < _totalLine.Count; i++)
        {
            SceneObject.Destroy(_totalLine[i]);
        }

        _totalLine.Clear();
        ClearLine();
    }

    public void OnAddElement(DrawElement element) => _totalDraw.Add(element);

    public void OnBeginDraw(DrawElement ele)
    {
        _currentElement = ele;
        CreateLine();
        _isDrawing = true;
    }

    protected override void Update()
    {
        if (_levelComplete)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Space))
        {
            OnReset();
        }

        if (Input.GetMouseButton(0) && _isDrawing)
        {
            DrawStep(DrawLine.TouchPosition());
        }

        if (Input.GetMouseButtonUp(0) && _isDrawing)
        {
            // An unfinished stroke simply vanishes.
            _isDrawing = false;
            ClearLine();
        }
    }

    private void DrawStep(Vector2 p)
    {
        if (fingerPosition.Count > 0 && Vector2.Distance(p, fingerPosition[^1]) < DrawLine.MinSampleDistance)
        {
            return;
        }

        // A fast stroke moves far in one frame: the whole new segment is judged, in short steps, so it can
        // neither jump a wall or a line nor skip past an endpoint, whatever the pointer speed or frame rate.
        var from = fingerPosition.Count > 0 ? fingerPosition[^1] : p;
        var length = Vector2.Distance(from, p);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / JudgeStep));
        for (var i = 1; i <= steps; i++)
        {
            var q = i == steps ? p : Vector2.Lerp(from, p, i / (float)steps);
            if (!JudgeAt(q))
            {
                return;
            }
        }

        UpdateLine(p, false);
    }

    /// <summary>Applies the rules at one point of the stroke; false when the stroke ended there (failed or joined).</summary>
    private bool JudgeAt(Vector2 q)
    {
        _hits.Clear();
        Physics2D.OverlapCircleAll(q, ContactRadius, _hits);
        DrawElement? partner = null;
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.CompareTag(BorderTag))
            {
                OnDrawFail(q);
                return false;
            }

            if (hit.CompareTag(DrawTag))
            {
                var other = hit.SceneObject.GetComponent<DrawElement>();
                if (other == null || other == _currentElement)
                {
                    continue;
                }

                if (!other.IsComplete && _currentElement != null && other.ID == _currentElement.ID)
                {
                    partner = other;
                }
                else
                {
                    OnDrawFail(q);
                    return false;
                }
            }
        }

        if (TouchesFinishedLine(q))
        {
            OnDrawFail(q);
            return false;
        }

        if (partner != null)
        {
            CompletePair(partner);
            return false;
        }

        return true;
    }

    private bool TouchesFinishedLine(Vector2 q)
    {
        _hits.Clear();
        Physics2D.OverlapCircleAll(q, LineClearance, _hits);
        for (var i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].CompareTag(LineTag))
            {
                return true;
            }
        }

        return false;
    }

    private void CompletePair(DrawElement partner)
    {
        _currentElement!.IsComplete = true;
        partner.IsComplete = true;
        _isDrawing = false;
        if (edgeCollider != null)
        {
            edgeCollider.Enabled = true;
            edgeCollider.SetPoints(fingerPosition);
        }

        var end = partner.Transform.Position;
        UpdateLine(new Vector2(end.X, end.Y), false);
        if (currentLine != null)
        {
            _totalLine.Add(currentLine);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Correct);
        if (IsComplete())
        {
            Log.Info("Level complete");
            _finale = StartCoroutine(IEFinale());
        }
    }

    public void CreateLine()
    {
        if (linePrefabs == null)
        {
            Log.Warning($"{Name}: no line asset is set; nothing is drawn.");
            return;
        }

        currentLine = InkStroke.Begin(linePrefabs, fingerPosition, DrawLine.TouchPosition(), out lineRenderer, out edgeCollider);
        _testedPoints = 0;
        if (lineRenderer != null && _currentElement != null)
        {
            lineRenderer.StartColor = _currentElement.LineColor;
            lineRenderer.EndColor = _currentElement.LineColor;
        }

        if (edgeCollider != null)
        {
            edgeCollider.SetPoints(fingerPosition);
            edgeCollider.Enabled = false;
        }
    }

    public void UpdateLine(Vector2 fingerPos, bool checkErr)
    {
        InkStroke.Extend(fingerPosition, lineRenderer, fingerPos);
        if (!checkErr)
        {
            return;
        }

        for (var i = _testedPoints; i < fingerPosition.Count; i++)
        {
            var point = fingerPosition[i];
            if (TouchesFinishedLine(point))
            {
                OnDrawFail(point);
                return;
            }
        }

        _testedPoints = fingerPosition.Count;
    }

    public void OnDrawFail(Vector2 pos)
    {
        ClearLine();

        if (_objFail != null)
        {
            _objFail.Transform.Position = new Vector3(pos, 0f);
            _failAnimator?.SetTrigger(ShowTrigger);
        }

        _isDrawing = false;
        SoundMgr.Instance?.OnPlaySound(SoundType.Error);
    }

    public bool IsComplete()
    {
        for (var i = 0; i < _totalDraw.Count; i++)
        {
            if (!_totalDraw[i].IsComplete)
            {
                return false;
            }
        }

        return true;
    }

    public override void OnReset()
    {
        for (var i = 0; i < _totalDraw.Count; i++)
        {
            _totalDraw[i].IsComplete = false;
        }

        for (var i = 0; i < _totalLine.Count; i++)
        {
            SceneObject.Destroy(_totalLine[i]);
        }

        _totalLine.Clear();

        // A finale already under way would report a board the player has just cleared.
        if (_finale != null)
        {
            StopCoroutine(_finale);
            _finale = null;
            _objDone?.SetActive(false);
        }
    }

    public void ClearLine() => InkStroke.Drop(ref currentLine);

    public void SetComplete(bool complete) => _levelComplete = complete;

    private IEnumerator IEFinale()
    {
        yield return new WaitForSeconds(FinaleDelay);
        for (var i = 0; i < _totalDraw.Count; i++)
        {
            _totalDraw[i].FxDone?.GetComponent<Animator>()?.SetTrigger(ShowTrigger);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Correct);
        yield return new WaitForSeconds(FinaleEffectsTime);
        _objDone?.SetActive(true);
        SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        yield return new WaitForSeconds(FinaleDoneTime);
        _finale = null;
        MenuCtrl.Instance?.OnShowComplete();
    }
}
