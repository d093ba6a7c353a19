/*
 * Loads each JSON document under the prefabs, scenes and levels folders through the asset
 * database. Load errors are collected and asserted together, so one run names all the documents
 * that fail that way. An exception other than AssetException ends the test at once.
 */
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Tests;

/// <summary>
/// Lives with the game's tests because shipped documents name the game's components, which the
/// reader finds only among loaded assemblies.
/// </summary>
public class ShippedDocumentsTests
{
    [Fact]
    public void Every_prefab_scene_and_level_document_under_assets_loads()
    {
        // Touching a type of the game's assembly makes sure it is loaded before any document is
        // read.
        _ = typeof(Program).Assembly;
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        var failures = new List<string>();
        foreach (var folder in new[] { "prefabs", "scenes", "levels" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Asset paths are relative, without extension and with forward slashes:
                // levels/test/0.json becomes levels/test/0.
                var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/');
                // A new host for each document keeps objects of one from affecting the next.
                var host = new HeadlessHost(new EngineOptions { AssetRoot = root });
                var database = host.Loop.RequireService<AssetDatabase>();
                try
                {
                    if (folder == "scenes")
                    {
                        database.LoadScene(path["scenes/".Length..]);
                    }
                    else
                    {
                        database.Load<SceneObject>(path);
                    }
                }
                catch (AssetException e)
                {
                    failures.Add(e.Message);
                }
            }
        }

        Assert.Empty(failures);
    }
}
