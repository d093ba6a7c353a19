using Septet.Ads;
using Septet.Engine.Core;

namespace Septet.Shell;

/// <summary>
/// Makes sure the objects that outlive scenes exist, whichever scene the game started in: the loading scene
/// creates them normally, and a start straight in the main scene (or a level) gets them here. Goes first in a scene.
/// </summary>
public sealed class KeptObjects : Component
{
    protected override void Awake()
    {
        if (DataManager.Instance == null)
        {
            var store = new SceneObject("DataManager");
            store.AddComponent<DataManager>();
            SceneObject.DontDestroyOnLoad(store);
        }

        if (AdsManager.Instance == null)
        {
            new SceneObject("AdsManager").AddComponent<AdsManager>();
        }
    }
}
