/*
 * Checks how the menu creates, finds and destroys controllers, and how the object factory builds
 * views from templates. A small click screen defined here serves the handler test, and real
 * controllers serve the lookup and destruction test. Destroyed views are checked after a frame has
 * run.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Screens;

public class MenuTests
{
    readonly ScreensWorld _w = new();

    /// <summary>A screen that follows the controller lifecycle: handlers on show, off on hide, added once.</summary>
    sealed class ClickScreen : ISystem, IController
    {
        public UIButtonTrigger Button;
        public int Clicks;
        /// <summary>
        /// True between Show and Hide; it makes repeated calls of either one harmless.
        /// </summary>
        bool _isHasHandlers;
        TriggerDelegate _clickHandler;

        /// <summary>
        /// Builds the view and the handler, so it has to run before Show or Hide, which use the
        /// button without checking for null.
        /// </summary>
        public void AddedToEngine()
        {
            var view = new SceneObject("ClickView");
            view.Transform.SetParent(ZelInject.Container.Resolve<Kettlebay.Game>().UiRoot.Transform, false);
            view.AddComponent<UISprite>().Size = new Vector2(400, 200);
            view.AddComponent<UITouchable>();
            Button = view.AddComponent<UIButtonTrigger>();
            // Kept in a field so that Hide removes the same delegate Show added; a new lambda
            // written there would not match it and the handler would stay.
            _clickHandler = () => Clicks++;
        }

        public void RemovedFromEngine() => SceneObject.Destroy(Button.SceneObject);

        public void Show()
        {
            if (_isHasHandlers) return;
            _isHasHandlers = true;
            Button.EventClick += _clickHandler;
        }

        public void Hide()
        {
            if (!_isHasHandlers) return;
            _isHasHandlers = false;
            Button.EventClick -= _clickHandler;
        }
    }

    [Fact]
    public void Showing_twice_adds_the_handlers_once_and_hiding_removes_them()
    {
        var screen = _w.Menu.Create<ClickScreen>();
        screen.Show();
        screen.Show();
        _w.Tap();
        // Two shows and one tap must count one click; a handler added twice would count two.
        Assert.Equal(1, screen.Clicks);

        screen.Hide();
        _w.Tap();
        // The count stays at 1 after the second tap, which proves that hiding took the handler
        // off.
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void Controllers_are_found_by_type_and_destroyed_with_their_views()
    {
        var transition = _w.Menu.Create<TransitionController>();
        var popup = _w.Menu.Create<PopupNotifyController>();
        Assert.Same(transition, _w.Menu.GetController<TransitionController>());
        Assert.Same(popup, ZelEngine.Get<Menu>().Get<PopupNotifyController>());
        // Both controllers fit the interface, and the lookup gives the one created first.
        Assert.Same(transition, _w.Menu.GetController<IController>());
        Assert.False(_w.Menu.ContainsController<TouchStickController>());

        // Destroying a type that was never created must do nothing, so the popup is still found
        // afterwards.
        _w.Menu.DestroyController<TouchStickController>();
        Assert.True(_w.Menu.ContainsController<PopupNotifyController>());

        // Taken before the destruction, because afterwards the menu no longer gives access to the
        // controller and its view.
        var view = popup.View.SceneObject;
        _w.Menu.DestroyController<PopupNotifyController>();
        _w.Run();
        Assert.False(_w.Menu.ContainsController<PopupNotifyController>());
        // Looking up a destroyed controller gives null and does not throw.
        Assert.Null(_w.Menu.Get<PopupNotifyController>());
        Assert.True(view.IsDestroyed);

        // The same type was destroyed while absent above; now that it exists, destroying it must
        // take its view along.
        var stickView = _w.Menu.Create<TouchStickController>().View.SceneObject;
        _w.Menu.DestroyController<TouchStickController>();
        _w.Run();
        Assert.True(stickView.IsDestroyed);
    }

    [Fact]
    public void The_factory_returns_a_component_of_a_child_when_the_root_lacks_it()
    {
        var preloader = ObjectFactory.Create<PreloaderView>("UI/TransitionView/TransitionView", _w.UiRoot.Transform);
        Assert.Equal("Preloader", preloader.SceneObject.Name);
        // The component sits on a direct child of the template's root, and that root hangs under
        // the parent passed in: two steps up lead to the UI root.
        Assert.Same(_w.UiRoot.Transform, preloader.Transform.Parent.Parent);
    }

    [Fact]
    public void A_path_without_a_template_is_an_error_naming_the_file()
    {
        using var log = new Lanternfall.Game.Tests.Framework.CapturedLog();
        Assert.Null(ObjectFactory.Create<TransitionView>("UI/NoSuchView/NoSuchView"));
        Assert.Contains("content/resources/UI/NoSuchView/NoSuchView.json does not exist", log.Single());
        // The two ways of creating differ on a missing template: the plain one logs an error and
        // returns null, while the screen one throws. Callers of the first therefore have to handle
        // null.
        var e = Assert.Throws<Lanternfall.Engine.Content.ContentException>(() => ObjectFactory.CreateScreenView<TransitionView>("NoSuch", _w.UiRoot));
        Assert.StartsWith("content/resources/UI/NoSuchView/NoSuchView.json: the view template of the NoSuch screen does not exist", e.Message);
    }
}
