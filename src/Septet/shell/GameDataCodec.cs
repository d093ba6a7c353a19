/*
 * Converts the progress record to JSON text and back without letting damaged text stop the game.
 * Read parses the text, then takes each switch and each mode separately, so one bad entry costs
 * only its own value and the rest survives. The helpers report what they replaced through mended
 * and problem, and DataManager then backs up the old text and saves the mended record.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Septet.Shell;

/// <summary>
/// Writes the record as compact JSON with its fields in declaration order, and reads it back,
/// mending a record that is unreadable or incomplete from the first-run defaults.
/// </summary>
public static class GameDataCodec
{
    public static string Write(GameData data) => JsonSerializer.Serialize(data, GameDataJson.Default.GameData);

    /// <summary>Reads a stored record. <paramref name="mended"/> says whether anything had to be filled in.</summary>
    public static GameData Read(string text, out bool mended, out string? problem)
    {
        mended = false;
        problem = null;
        JsonObject? root;
        try
        {
            // Valid JSON of another kind, such as an array or a number, gives null here without an
            // exception and is handled below like broken text.
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            root = null;
            problem = $"not valid JSON ({e.Message})";
        }

        if (root == null)
        {
            // Keeps the parser's message when there is one.
            problem ??= "not a JSON object";
            mended = true;
            return GameData.CreateDefault();
        }

        var data = new GameData
        {
            SoundOn = ReadSwitch(root, nameof(GameData.SoundOn), ref mended, ref problem),
            MusicOn = ReadSwitch(root, nameof(GameData.MusicOn), ref mended, ref problem),
        };

        // Going through the enum rather than the stored keys means a mode absent from the text
        // still gets a default record, and unknown keys are ignored.
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var game = ReadGame(root[mode.ToString()], mode, out var gameProblem);
            if (gameProblem != null)
            {
                mended = true;
                // Only the first problem found is reported, though every one is mended.
                problem ??= gameProblem;
            }

            data.Set(mode, game);
        }

        return data;
    }

    private static bool ReadSwitch(JsonObject root, string name, ref bool mended, ref string? problem)
    {
        // No conversion takes place: the string "true" or the number 1 counts as missing, and the
        // switch falls back to on.
        if (root[name] is JsonValue value && value.TryGetValue(out bool on))
        {
            return on;
        }

        mended = true;
        problem ??= $"\"{name}\" is missing or not a boolean";
        return true;
    }

    private static Game ReadGame(JsonNode? node, GameMode mode, out string? problem)
    {
        problem = null;
        var defaults = new Game(GameData.DefaultMaxLevel(mode));
        if (node is not JsonObject obj)
        {
            problem = $"\"{mode}\" is missing or not an object";
            return defaults;
        }

        // MaxLevel is settled before CurrentLevel because it is the upper bound of the clamp, and
        // a negative one would make Math.Clamp throw.
        var game = new Game(defaults.MaxLevel);
        if (obj["MaxLevel"] is JsonValue max && max.TryGetValue(out int maxLevel) && maxLevel >= 0)
        {
            game.MaxLevel = maxLevel;
        }
        else
        {
            problem = $"\"{mode}.MaxLevel\" is missing or not a level index";
        }

        if (obj["CurrentLevel"] is JsonValue current && current.TryGetValue(out int currentLevel))
        {
            // A level index outside the mode's levels would open a level that does not exist.
            var clamped = Math.Clamp(currentLevel, 0, game.MaxLevel);
            // With MaxLevel 84, a stored 90 becomes 84 and a stored -1 becomes 0, and both are
            // reported as mended.
            if (clamped != currentLevel)
            {
                problem ??= $"\"{mode}.CurrentLevel\" {currentLevel} lies outside 0..{game.MaxLevel}";
            }

            game.CurrentLevel = clamped;
        }
        else
        {
            // CurrentLevel keeps the 0 set by the constructor, so the mode restarts at its first
            // level.
            problem ??= $"\"{mode}.CurrentLevel\" is missing or not a level index";
        }

        return game;
    }
}
