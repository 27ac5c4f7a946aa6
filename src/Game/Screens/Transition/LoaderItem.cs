using Lanternfall.Engine;
namespace Kettlebay;

/// <summary>One dot of the preloader ring and its brightness clock.</summary>
public class LoaderItem
{
    public UISprite sprite;
    public float time;
}
