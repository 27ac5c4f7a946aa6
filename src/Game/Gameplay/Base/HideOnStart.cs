using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Shows its mesh only when told not to hide it (authoring helpers visible in the editor).</summary>
public class HideOnStart : Behaviour
{
    public bool IsHideOnStart = true;

    protected override void OnStart()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = !IsHideOnStart;
    }
}
