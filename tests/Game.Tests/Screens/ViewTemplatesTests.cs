/*
 * Creates each listed view from its template and uses reflection to find public component or scene
 * object fields left null. It covers the view itself and the UI elements beneath it, so a part
 * missing from a template is caught here and not when a screen first uses it.
 */
using System.Reflection;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Screens;

/// <summary>Every view template of the screens exists at its resource path and fills every part its view names.</summary>
public class ViewTemplatesTests
{
    [Theory]
    [InlineData("Transition", typeof(TransitionView))]
    [InlineData("FlyingCoins", typeof(FlyingCoinsView))]
    [InlineData("Lobby", typeof(LobbyView))]
    [InlineData("InGame", typeof(InGameView))]
    [InlineData("Debriefing", typeof(DebriefingView))]
    [InlineData("GameOver", typeof(GameOverView))]
    [InlineData("TouchStick", typeof(TouchStickView))]
    [InlineData("Settings", typeof(SettingsView))]
    [InlineData("RateUs", typeof(RateUsView))]
    [InlineData("PopupNotify", typeof(PopupNotifyView))]
    [InlineData("HealthBar", typeof(HealthBarView))]
    [InlineData("FlyingLabels", typeof(FlyingLabelsView))]
    public void A_view_template_provides_every_part_of_its_view(string aName, Type aView)
    {
        var w = new ScreensWorld();
        // The view type is known only at run time, so the generic Create is bound by reflection.
        // "Lobby" gives the path "UI/LobbyView/LobbyView".
        var view = (Component)typeof(ObjectFactory).GetMethod(nameof(ObjectFactory.Create))!.MakeGenericMethod(aView)
            .Invoke(null, new object[] { "UI/" + aName + "View/" + aName + "View", w.UiRoot.Transform });
        Assert.NotNull(view);
        Assert.NotNull(view.SceneObject.GetComponent<UIWidget>());
        var missing = new List<string>();
        // Inactive children are included. Distinct is needed because a view that is itself a
        // UIElement is also found by the search.
        foreach (var part in new[] { view }.Concat(view.SceneObject.GetComponentsInChildren<UIElement>(true).Cast<Component>()).Distinct())
            foreach (var field in part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if ((typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(SceneObject))
                    && field.GetCustomAttribute<Zelkova.Inject>() == null && field.GetValue(part) == null)
                    missing.Add(part.SceneObject.Name + "." + field.Name);
        Assert.True(missing.Count == 0, "unset: " + string.Join(", ", missing));
    }
}
