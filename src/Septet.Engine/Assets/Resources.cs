using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>Loads assets of the running game by path ("prefabs/quench/bottle"); see <see cref="AssetDatabase"/>.</summary>
public static class Resources
{
    /// <summary>The asset, or null (with a logged error naming the path) when it is missing or cannot be read.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var database = AssetDatabase.Current;
        if (database == null)
        {
            Log.Error($"Cannot load '{path}': this game loop has no asset database.");
            return null;
        }

        try
        {
            return database.Load<T>(path);
        }
        catch (AssetException e)
        {
            Log.Error($"Cannot load {typeof(T).Name} '{path}': {e.Message}");
            return null;
        }
    }
}
