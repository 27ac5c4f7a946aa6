using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Playtest;

/// <summary>
/// What a player does with the finger in a level: the moments it goes down and up, in seconds from the launch,
/// alternating and rising, a press first. After the last moment the finger stays as it was (a schedule of odd
/// length ends holding).
/// </summary>
public sealed class HoldSchedule
{
    readonly double[] _toggles;

    public HoldSchedule(IEnumerable<double> toggles)
    {
        _toggles = toggles.ToArray();
        for (int i = 0; i < _toggles.Length; i++)
            if (!double.IsFinite(_toggles[i]) || _toggles[i] < 0 || (i > 0 && _toggles[i] <= _toggles[i - 1]))
                throw new ArgumentException($"moment {i} ({_toggles[i]}) must be finite, from 0 on and after the one before");
    }

    public IReadOnlyList<double> Toggles => _toggles;

    /// <summary>How many times the finger goes down.</summary>
    public int Presses => (_toggles.Length + 1) / 2;

    public HoldSchedule With(int index, double moment)
    {
        var copy = (double[])_toggles.Clone();
        copy[index] = moment;
        return new HoldSchedule(copy);
    }

    public HoldSchedule Then(params double[] moments) => new(_toggles.Concat(moments));

    /// <summary>The schedule as an input script: the pointer down and up in the middle of the screen at each moment, and the seed of the games it was played in.</summary>
    public InputScript ToScript(int? seed = null) => new(_toggles.Select((t, i) =>
        new InputScript.Event(Math.Round(t, 4), null, i % 2 == 0 ? "down" : "up", 0.5f, 0.5f, Key.None, null, null)), seed: seed);

    /// <summary>One line for the worker protocol and the terminal.</summary>
    public override string ToString() => string.Join(" ", _toggles.Select(t => t.ToString("0.####", CultureInfo.InvariantCulture)));

    public static HoldSchedule Parse(string text) =>
        new(text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)));
}
