using System.Globalization;
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Inkpath;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Tests.Inkpath;

/// <summary>
/// A headless host with the main camera of the game's scene (orthographic size 7), a bare menu to receive the
/// completion, and one Inkpath level copied from its shipped asset as the menu would.
/// </summary>
internal sealed class InkpathRig : ModeRig<(int Id, Vector2[] Path)>
{
    private InkpathRig(int level, Action<InkpathRig>? setup)
    {
        Analytics = new MemoryAnalytics();
        GameServices.Current = new GameServices { Analytics = Analytics };
        Host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().OrthographicSize = 7f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Menu = new SceneObject("Menu").AddComponent<MenuCtrl>();
        var asset = Resources.Load<SceneObject>("levels/inkpath/" + level.ToString(CultureInfo.InvariantCulture))
            ?? throw new InvalidOperationException($"levels/inkpath/{level} is missing");
        LevelObject = SceneObject.Instantiate(asset);
        Level = LevelObject.GetComponent<InkpathLevel>() ?? throw new InvalidOperationException("the level has no InkpathLevel");
        Input = new InputScript(Host);
        setup?.Invoke(this);
        Host.Step();
    }

    public override HeadlessHost Host { get; }

    public InputScript Input { get; }

    public MemoryAnalytics Analytics { get; }

    public MenuCtrl Menu { get; }

    public SceneObject LevelObject { get; }

    public InkpathLevel Level { get; }

    public int Completions => Analytics.Count("level_complete");

    public static InkpathRig Load(int level, Action<InkpathRig>? setup = null) => new(level, setup);

    /// <summary>
    /// The lesson board with a second pair and a wall added: pair 0 runs from (0, -1.8) up to (0, 1.4), pair 1 from
    /// (-1.6, -1.8) up to (-1.6, 1.4), and a wall lies from (0.8, -0.2) to (1.6, -0.2), radius 0.26.
    /// The outline wall's inner face is at y = -2.82 below.
    /// </summary>
    public static InkpathRig Fixture() => Load(0, rig =>
    {
        rig.AddEndpoint("Pair1A", 1, new Vector2(-1.6f, -1.8f));
        rig.AddEndpoint("Pair1B", 1, new Vector2(-1.6f, 1.4f));
        var wall = SceneObject.Instantiate(Resources.Load<SceneObject>("prefabs/inkpath/wall")!, rig.LevelObject.Transform);
        wall.Transform.LocalPosition = new Vector3(1.2f, -0.2f, 0f);
        var w = wall.GetComponent<InkWall>()!;
        w.A = new Vector2(-0.4f, 0f);
        w.B = new Vector2(0.4f, 0f);
        w.Radius = 0.26f;
    });

    public static readonly Vector2 A0 = new(0f, -1.8f);
    public static readonly Vector2 B0 = new(0f, 1.4f);
    public static readonly Vector2 A1 = new(-1.6f, -1.8f);
    public static readonly Vector2 B1 = new(-1.6f, 1.4f);

    private void AddEndpoint(string name, int id, Vector2 at)
    {
        var end = SceneObject.Instantiate(Resources.Load<SceneObject>("prefabs/inkpath/endpoint")!, LevelObject.Transform);
        end.Name = name;
        end.Transform.LocalPosition = new Vector3(at, 0f);
        var element = end.GetComponent<DrawElement>()!;
        element.ID = id;
        element.LineColor = RgbaColor.FromHex("#E63946");
    }

    public DrawElement Endpoint(int id, bool start) =>
        FindChild(start ? $"Pair{id}A" : $"Pair{id}B").GetComponent<DrawElement>()!;

    public SceneObject FindChild(string name)
    {
        for (var i = 0; i < LevelObject.Transform.ChildCount; i++)
        {
            var child = LevelObject.Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        throw new InvalidOperationException($"the level has no child '{name}'");
    }

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>Presses at the first point, drags along the rest in small steps and releases.</summary>
    public void Draw(IReadOnlyList<Vector2> path, float step = 0.05f)
    {
        Input.DragAlong(path, step);
        Input.Release();
    }

    /// <summary>Every live object tagged "line" in the scene.</summary>
    public List<SceneObject> Lines()
    {
        var found = new List<SceneObject>();
        Host.Loop.FindObject(o =>
        {
            if (o.CompareTag(InkpathLevel.LineTag) && !o.IsDestroyed)
            {
                found.Add(o);
            }

            return false;
        });
        return found;
    }

    /// <summary>The intended paths stored in a level's authoring document, by pair id.</summary>
    public static IReadOnlyList<(int Id, Vector2[] Path)> StoredPaths(int level)
    {
        var json = AuthoringDocument("inkpath", level).AsObject();
        var result = new List<(int, Vector2[])>();
        foreach (var pair in json["pairs"]!.AsArray())
        {
            var points = pair!["path"]!.AsArray().Select(p => new Vector2(p![0]!.GetValue<float>(), p[1]!.GetValue<float>())).ToArray();
            result.Add((pair["id"]!.GetValue<int>(), points));
        }

        return result;
    }

    public static int LevelCount() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "inkpath"), "*.json").Length;

    public override IReadOnlyList<(int Id, Vector2[] Path)> SolutionSteps(int level) => StoredPaths(level);

    public override void PlayStep((int Id, Vector2[] Path) step) => Draw(step.Path, 0.1f);
}
