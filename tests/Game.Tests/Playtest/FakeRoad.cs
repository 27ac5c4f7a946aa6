using Lanternfall.Playtest;

namespace Lanternfall.Game.Tests.Playtest;

/// <summary>
/// A level in a few lines for the bot's own tests: a runner that moves while the finger is held, blades that are
/// deadly in part of their cycle, a finish. Plays the way the headless game does, frame by frame.
/// </summary>
public sealed class FakeRoad : ILevelPlayer
{
    public sealed record Blade(double At, double Period, double DangerFrom, double DangerTo);

    const double Frame = 1.0 / 60.0, Reach = 0.5, Limit = 90;
    public double Speed { get; init; } = 6;
    public double Finish { get; init; } = 80;
    public Blade[] Blades { get; init; } = [];
    public int Plays { get; private set; }

    public PlayOutcome[] PlayAll(IReadOnlyList<HoldSchedule> schedules) => schedules.Select(Play).ToArray();

    public PlayOutcome Play(HoldSchedule schedule)
    {
        Plays++;
        double position = 0;
        int next = 0;
        bool held = false;
        for (int frame = 0; frame * Frame < Limit; frame++)
        {
            double time = frame * Frame;
            while (next < schedule.Toggles.Count && schedule.Toggles[next] <= time + 1e-9) { held = next % 2 == 0; next++; }
            if (held) position += Speed * Frame;
            foreach (var b in Blades)
            {
                double phase = time % b.Period;
                if (Math.Abs(position - b.At) < Reach && phase >= b.DangerFrom && phase < b.DangerTo) return new(PlayResult.Failed, time, position);
            }
            if (position >= Finish) return new(PlayResult.Won, time, position);
        }
        return new(PlayResult.Unfinished, Limit, position);
    }
}
