/*
 * Pins the exact text `ForgeJson.Write` gives for a small prefab tree, then parses it back to show
 * the layout loses no data.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Common;

public class ForgeJsonTests
{
    [Fact]
    public void Writes_short_flat_values_on_one_line_and_the_rest_indented()
    {
        var node = new PrefabNode("Level")
            .AddComponent("LevelManager", new JsonObject { ["HintText"] = "Pour it’s \"all\"." })
            .AddChild(new PrefabNode("B0", "prefabs/quench/bottle") { Position = new(-150, 2.5f) }
                .Set("BottleBase", new JsonObject { ["_capacity"] = 5 }));

        var text = ForgeJson.Write(node.ToJson());

        // The expected text ends in an empty line because the writer must finish with a newline.
        // `Replace` turns CRLF into LF, so a checkout with Windows line endings still compares
        // equal.
        Assert.Equal(
            """
            {
              "name": "Level",
              "components": [
                { "type": "LevelManager", "HintText": "Pour it’s \"all\"." }
              ],
              "children": [
                {
                  "name": "B0",
                  "prefab": "prefabs/quench/bottle",
                  "position": [-150, 2.5],
                  "set": { "BottleBase": { "_capacity": 5 } }
                }
              ]
            }

            """.Replace("\r\n", "\n"),
            text);
        Assert.True(JsonNode.DeepEquals(node.ToJson(), JsonNode.Parse(text)));
    }
}
