/*
 * Lends bars out by their index in a list that only grows, so an index keeps pointing at the same
 * bar. A bar's Active flag doubles as its taken mark: RequestBar takes the first inactive bar or
 * makes one, and ReleaseBar clears the flag. Calls with an index out of range or for a missing bar
 * do nothing. Show and Hide fade the whole layer and leave the bars' own flags alone.
 */
using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>Keeps a pool of bars and hands out their indices; released bars are reused, never destroyed.</summary>
public class HealthBarView : UIElement
{
    public SceneObject healthBarItemTemplate;
    public Transform container;

    readonly List<HealthBarItem> _healthBars = new();
    TweenHandle _tweenAlpha;
    Action _deactivate;

    internal IReadOnlyList<HealthBarItem> Bars => _healthBars;

    public void Show()
    {
        Active = true;
        // Stops a fade-out still running, whose end would set Active to false on the reopened
        // layer.
        _tweenAlpha.Kill();
        _tweenAlpha = Widget.DoAlpha(0f, 1f, 0.25f).Recycled();
    }

    public void Hide()
    {
        _tweenAlpha.Kill();
        _deactivate ??= () => Active = false;
        _tweenAlpha = Widget.DoAlpha(0f, 0.25f).OnComplete(_deactivate).Recycled();
    }

    public int RequestBar(HealthBarKind aKind)
    {
        for (int i = 0; i < _healthBars.Count; i++)
        {
            var bar = _healthBars[i];
            if (bar == null || bar.Active) continue;
            bar.Active = true;
            bar.SetKind(aKind);
            return i;
        }

        int index = MakeBar();
        _healthBars[index].SetKind(aKind);
        return index;
    }

    public int MakeBar()
    {
        var copy = SceneObject.Instantiate(healthBarItemTemplate, container);
        var item = copy.GetComponent<HealthBarItem>();
        _healthBars.Add(item);
        return _healthBars.Count - 1;
    }

    public void ReleaseBar(int aIndex)
    {
        var bar = BarAt(aIndex);
        if (bar != null) bar.Active = false;
    }

    public void SetPosition(int aBarIndex, Vector3 aPosition)
    {
        var bar = BarAt(aBarIndex);
        if (bar != null) bar.Position = aPosition;
    }

    public void UpdateBar(int aBarIndex, float aValue, Vector3 aPosition)
    {
        var bar = BarAt(aBarIndex);
        if (bar == null) return;
        bar.Position = aPosition;
        // SetValue restarts the trailing fill from the current value. After a drop from 1 to 0.5,
        // repeating 0.5 would start the trail at 0.5 and end it at once, so equal values are
        // skipped.
        if (aValue != bar.Value) bar.SetValue(aValue);
    }

    public void SetValue(int aBarIndex, float aValue)
    {
        var bar = BarAt(aBarIndex);
        if (bar != null && aValue != bar.Value) bar.SetValue(aValue);
    }

    HealthBarItem BarAt(int aIndex) =>
        aIndex >= 0 && aIndex < _healthBars.Count && !Component.IsMissing(_healthBars[aIndex]) ? _healthBars[aIndex] : null;
}
