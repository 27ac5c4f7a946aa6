using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

public static class TransformExtension
{
    /// <summary>Activates every inactive direct child; grandchildren are not visited.</summary>
    public static void ActivateAll(this Transform aTransform)
    {
        var children = aTransform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.ActiveSelf) children[i].SceneObject.SetActive(true);
    }
}
