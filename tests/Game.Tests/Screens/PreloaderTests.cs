/*
 * Checks the ring of dots that the transition screen carries: where the dots sit, how the lit one
 * moves round, and how hiding and showing act on it. The constructor takes the preloader from a
 * transition shown at once and runs one frame, in a new world for each test. The tests count
 * frames of 1/64 s on from there, so that first frame is part of their timing.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Screens;

public class PreloaderTests
{
    readonly ScreensWorld _w = new();
    readonly PreloaderView _preloader;

    public PreloaderTests()
    {
        var transition = _w.Menu.Create<TransitionController>();
        transition.ShowImmediately();
        _preloader = transition.View.preloader;
        _w.Run();
    }

    float[] Alphas() => Array.ConvertAll(_preloader.Items, item => item.sprite.Alpha);

    [Fact]
    public void Eight_dots_sit_on_the_ring_turned_to_their_angle()
    {
        Assert.Equal(8, _preloader.Items.Length);
        for (int i = 0; i < 8; i++)
        {
            var t = _preloader.Items[i].sprite.Transform;
            float angle = i * 45f * MathF.PI / 180f;
            Assert.Equal(100f * MathF.Cos(angle), t.LocalPosition.X, 3);
            Assert.Equal(100f * MathF.Sin(angle), t.LocalPosition.Y, 3);
            Assert.True(Rotations.Angle(Rotations.AngleAxis(i * 45f, Vector3.UnitZ), t.LocalRotation) < 0.1f);
            Assert.Same(_preloader.Transform, t.Parent);
        }
    }

    [Fact]
    public void A_lit_dot_steps_backwards_around_the_ring_every_eighth_of_a_second()
    {
        // The step comes when the interval drops below zero, so one frame after each eighth of a second.
        _w.RunSeconds(0.125);
        // Eight frames here and the constructor's one make nine: eight bring an eighth of a second
        // down to zero, the ninth takes it below.
        Assert.Equal(_preloader.fadeTime, _preloader.Items[7].time);
        _w.RunSeconds(0.125 + ScreensWorld.Frame);
        Assert.Equal(_preloader.fadeTime, _preloader.Items[6].time);
        var before = Alphas();
        _w.RunSeconds(0.25);
        Assert.NotEqual(before, Alphas());
        Assert.All(Alphas(), a => Assert.InRange(a, 0.1f, 1f));
    }

    [Fact]
    public void An_inactive_preloader_holds_its_state_and_continues_when_shown()
    {
        _w.RunSeconds(0.3);
        _preloader.Hide(false);
        var held = Alphas();
        _w.RunSeconds(0.5);
        Assert.Equal(held, Alphas());

        _preloader.Show(false);
        Assert.Equal(1f, _preloader.Alpha);
        // 0.2 s rounds to 13 frames, more than the nine a step needs, so at least one step falls
        // within it.
        _w.RunSeconds(0.2);
        Assert.NotEqual(held, Alphas());
    }

    [Fact]
    public void Animated_hide_fades_the_ring_then_switches_it_off()
    {
        _w.During(() => _preloader.Hide());
        Assert.True(_preloader.SceneObject.ActiveSelf);
        _w.RunSeconds(0.3);
        Assert.False(_preloader.SceneObject.ActiveSelf);

        _w.During(() => _preloader.Show());
        Assert.True(_preloader.SceneObject.ActiveSelf);
        // The tween takes its first step a frame later, so alpha is still at its start.
        Assert.Equal(0f, _preloader.Alpha);
        _w.RunSeconds(0.3);
        Assert.Equal(1f, _preloader.Alpha);
    }

    [Fact]
    public void An_instant_show_stops_a_fade_out_still_running()
    {
        _w.During(() => _preloader.Hide());
        _w.RunSeconds(0.1);
        _preloader.Show(false);
        // Longer than a whole fade, so a hide that had survived would have switched the ring off
        // by now.
        _w.RunSeconds(0.5);
        Assert.True(_preloader.SceneObject.ActiveSelf);
        Assert.Equal(1f, _preloader.Alpha);
    }
}
