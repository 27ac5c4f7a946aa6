using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// What a level says about itself on the screens around it: a caption in place of the level number (for a level
/// outside the levels list, which has no number) and the lobby's tip, when the level is played otherwise than by
/// holding to run. Empty fields keep the screens' own texts.
/// </summary>
public class LevelTitle : Behaviour
{
    public string caption = "";
    public string hint = "";

    /// <summary>The title of the level in play, or null: the screens look it up as they show, never per frame.</summary>
    public static LevelTitle Current => SceneObject.FindFirst<LevelTitle>();

    public static string CaptionOrNull => Current?.caption is { Length: > 0 } text ? text : null;
}
