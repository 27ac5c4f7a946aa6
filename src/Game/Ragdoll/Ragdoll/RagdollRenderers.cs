using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// What makes a copy of the character visible: its renderers and its blob shadows, switched together so exactly
/// one shadow lies under the copy that shows.
/// </summary>
public static class RagdollRenderers
{
    public static Behaviour[] Collect(SceneObject aRoot)
    {
        var found = new List<Behaviour>();
        foreach (var r in aRoot.GetComponentsInChildren<Renderer>(includeInactive: true)) found.Add(r);
        foreach (var s in aRoot.GetComponentsInChildren<BlobShadow>(includeInactive: true)) found.Add(s);
        return found.ToArray();
    }

    public static void Enable(Behaviour[] aRenderers, bool aEnabled)
    {
        foreach (var r in aRenderers) r.Enabled = aEnabled;
    }
}
