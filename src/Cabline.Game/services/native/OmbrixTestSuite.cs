using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>The mediation's test menu: the one in the scene, or a new one that survives scene changes.</summary>
public sealed class OmbrixTestSuite : Component
{
    public const string ObjectName = "OmbrixTestSuite";

    public static OmbrixTestSuite Instance
    {
        get
        {
            foreach (var root in SceneManager.LiveRoots())
            {
                var found = root.GetComponentInChildren<OmbrixTestSuite>();
                if (found != null) return found;
            }
            var o = new SceneObject(ObjectName, SceneManager.PersistentScene);
            return o.AddComponent<OmbrixTestSuite>();
        }
    }

    /// <summary>The test menu has no buttons in this build.</summary>
    public void AddButton(string title, Action callback) { }
}
