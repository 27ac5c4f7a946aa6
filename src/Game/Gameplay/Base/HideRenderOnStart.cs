using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Hides its renderer when the level starts (volumes drawn only while authoring).</summary>
public class HideRenderOnStart : Behaviour
{
    protected override void OnStart()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}
