using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>World points as UI units with the origin at the screen centre, through the main camera.</summary>
public static class WorldToUi
{
    /// <summary>
    /// Converts through <paramref name="aCamera"/>, looked up again when it is gone or switched off: level cameras
    /// come and go with their levels, and a camera cached at start-up, when there is none, would never appear.
    /// </summary>
    public static Vector3 Convert(ref Camera aCamera, UIRoot aRoot, Vector3 aWorldPosition)
    {
        if (Component.IsMissing(aCamera) || !aCamera.IsActiveAndEnabled) aCamera = Camera.Main;
        if (aCamera == null) return Vector3.Zero;
        Vector3 v = aCamera.WorldToViewportPoint(aWorldPosition);
        var ui = ResizeScreenHandler.UiSize(aRoot.ActiveHeight, Screen.Width, Screen.Height);
        return new Vector3(ui.X * v.X - ui.X / 2f, ui.Y * v.Y - ui.Y / 2f, 0f);
    }
}
