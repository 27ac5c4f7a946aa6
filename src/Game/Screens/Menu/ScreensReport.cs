/*
 * Builds its JSON afresh from the live menu each time a report asks for it. Build walks the
 * controllers in creation order, finds each one's view through ViewOf, then adds the texts and
 * values from AddReadings and the button states from Buttons. Names of visible screens are also
 * gathered in a separate list. A new controller type needs an arm in ViewOf to be reported as
 * showing, and one in AddReadings if it has something to read.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The "screens" section of the headless report: for each screen controller whether its view is showing and its
/// alpha, what a player reads on it, and its buttons (visible, loading).
/// </summary>
public static class ScreensReport
{
    public const string SectionName = "screens";

    /// <summary>Adds the section to every report written from now on (once).</summary>
    public static void Register()
    {
        // Sections are matched by name, so a repeated call adds nothing.
        foreach (var (name, _) in RunReport.Sections)
            if (name == SectionName) return;
        RunReport.Sections.Add((SectionName, _ => Build()));
    }

    public static JsonNode Build()
    {
        var menu = ZelEngine.Get<Menu>();
        var showing = new JsonArray();
        var controllers = new JsonArray();
        // Without a menu the section keeps its shape, with both arrays empty.
        if (menu == null) return new JsonObject { ["showing"] = showing, ["controllers"] = controllers };
        foreach (var controller in menu.Controllers)
        {
            var view = ViewOf(controller);
            string name = controller.GetType().Name;
            // The order matters: null and destroyed views are ruled out before the scene object is
            // touched. A view under an inactive parent counts as not showing.
            bool isShowing = view != null && !view.IsDestroyed && view.SceneObject.ActiveInHierarchy;
            var entry = new JsonObject
            {
                ["name"] = name,
                ["showing"] = isShowing,
                ["alpha"] = view == null ? 0 : System.Math.Round((double)view.Alpha, 3),
            };
            if (isShowing) showing.Add(name);
            // A screen whose view template failed to load has nothing to read (the cover names the file).
            if (view != null)
            {
                // Hidden views are read too, so these values may be left from the last time the
                // screen was up; "showing" tells which case it is.
                AddReadings(controller, entry);
                entry["buttons"] = Buttons(view);
            }
            controllers.Add(entry);
        }
        return new JsonObject { ["showing"] = showing, ["controllers"] = controllers };
    }

    /// <summary>
    /// A type with no arm gives null, which is reported as not showing, with alpha 0 and neither
    /// readings nor buttons.
    /// </summary>
    static UIElement ViewOf(IController aController) => aController switch
    {
        TransitionController c => c.View,
        FlyingCoinsController c => c.View,
        FlyingLabelsController c => c.View,
        LobbyController c => c.View,
        InGameController c => c.View,
        DebriefingController c => c.View,
        GameOverController c => c.View,
        TouchStickController c => c.View,
        SettingsController c => c.View,
        RateUsController c => c.View,
        PopupNotifyController c => c.View,
        HealthBarController c => c.view,
        _ => null,
    };

    static void AddReadings(IController aController, JsonObject aEntry)
    {
        switch (aController)
        {
            case LobbyController c:
                aEntry["caption"] = c.View.lblLevel.Text;
                break;
            case InGameController c:
                aEntry["coins"] = c.View.cashBar.label.Text;
                aEntry["cashBarShown"] = c.View.cashBar.IsShown;
                // Taken from the labels and not the stored numbers, so a level whose numbers were
                // blanked gives just the arrow with its spaces.
                aEntry["levels"] = c.View.levelProgress.currentLevel.Text + " → " + c.View.levelProgress.nextLevel.Text;
                aEntry["progressShown"] = c.View.levelProgress.IsShown;
                // The displayed value, which trails the target while the bar is still moving.
                aEntry["progress"] = System.Math.Round((double)c.View.levelProgress.DisplayProgress, 3);
                break;
            case DebriefingController c:
                aEntry["caption"] = c.View.lblLevel.Text;
                aEntry["reward"] = c.View.lblReward.Text;
                aEntry["roller"] = c.View.roller.lblValue.Text;
                aEntry["rollerFactor"] = c.View.roller.GetFactor();
                aEntry["rollerSwinging"] = c.View.roller.IsAnimate;
                break;
            case GameOverController c:
                aEntry["caption"] = c.View.lblLevel.Text;
                break;
            case SettingsController c:
                aEntry["version"] = c.View.lblVersion.Text;
                aEntry["sounds"] = c.View.toggleSounds.Value;
                aEntry["vibration"] = c.View.toggleVibro.Value;
                break;
            case RateUsController c:
                aEntry["stars"] = c.View.GetStarsAmount();
                break;
            case PopupNotifyController c:
                aEntry["text"] = c.View.description.Text;
                break;
            case FlyingCoinsController c:
                aEntry["coinsInFlight"] = c.CoinsInFlight;
                break;
        }
    }

    /// <summary>
    /// Inactive buttons are included, so a hidden one is listed with "visible" false instead of
    /// being absent.
    /// </summary>
    static JsonObject Buttons(UIElement aView)
    {
        var buttons = new JsonObject();
        foreach (var button in aView.SceneObject.GetComponentsInChildren<UIButtonTrigger>(true))
        {
            string key = button.SceneObject.Name;
            // Keys must be unique in the object, so buttons sharing a name are numbered from 2 in
            // the order found: three called "Close" become "Close", "Close 2" and "Close 3".
            for (int i = 2; buttons.ContainsKey(key); i++) key = button.SceneObject.Name + " " + i.ToString(CultureInfo.InvariantCulture);
            buttons[key] = new JsonObject
            {
                ["visible"] = button.SceneObject.ActiveInHierarchy,
                ["loading"] = button.IsLoading,
            };
        }
        return buttons;
    }
}
