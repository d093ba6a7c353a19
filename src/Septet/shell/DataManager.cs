using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>Loads or creates the progress record when created and keeps it for the life of the process.</summary>
public sealed class DataManager : Component
{
    private const string _dataKey = "game-data";
    private const string BackupKey = "game-data.bak";

    private static GameData? _data;
    private static readonly LoopSingleton<DataManager> Singleton = new();

    private static IPreferenceStore? _store;

    /// <summary>The preference store the record lives in: the run's preferences unless one is set here (null resets).</summary>
    [AllowNull]
    public static IPreferenceStore Store
    {
        get => _store ?? GameServices.Current.Preferences;
        set => _store = value;
    }

    public static GameData Data
    {
        get => _data ?? throw new InvalidOperationException("The progress store has not been created yet.");
        set => _data = value;
    }

    public static bool HasData => _data != null;

    /// <summary>The store component of this run, or null before one is created.</summary>
    public static DataManager? Instance => Singleton.Instance;

    public static void Save()
    {
        if (_data == null)
        {
            return;
        }

        Store.SetString(_dataKey, GameDataCodec.Write(_data));
    }

    public static Game? GetGame(GameMode game) => _data?.Get(game);

    public static string GetProgress(GameMode game)
    {
        var record = GetGame(game);
        return record == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.CurrentLevel, record.MaxLevel + 1);
    }

    protected override void Awake()
    {
        Singleton.Register(this);
        Load();
    }

    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>Reads the stored record, or creates and saves the first-run one.</summary>
    public static void Load()
    {
        var text = Store.GetString(_dataKey, "");
        if (string.IsNullOrEmpty(text))
        {
            // A record stored as a number is not progress, but it is the player's: keep it before starting afresh.
            if (Store.HasKey(_dataKey) && Store.GetString(_dataKey, "\u0001") == "\u0001")
            {
                var kept = Store.GetInt(_dataKey).ToString(CultureInfo.InvariantCulture);
                Store.SetString(BackupKey, kept);
                Log.Warning($"The saved progress was not a record (the number {kept}); it is kept under \"{BackupKey}\" and a new record was started.");
            }

            _data = GameData.CreateDefault();
            Save();
            return;
        }

        _data = GameDataCodec.Read(text, out var mended, out var problem);
        if (mended)
        {
            // Keep what could not be read, so nothing the player had is lost for good.
            Store.SetString(BackupKey, text);
            Log.Warning($"The saved progress was damaged ({problem}); the original is kept under \"{BackupKey}\" and missing parts were filled in.");
            Save();
        }
    }
}
