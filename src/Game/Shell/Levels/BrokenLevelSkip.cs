using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// A level that does not load leaves the cover saying why; a tap there goes on to the next level (a random one past
/// the list), so one broken file cannot leave the player stuck. The broken level counts as skipped in the save.
/// </summary>
public class BrokenLevelSkip : Behaviour
{
    public const string Prompt = "Tap to go on to the next level.";
    /// <summary>A tap begun before the message was up (the press that ended the last level) does not count.</summary>
    const float Settle = 0.5f;

    LevelManager _levels;
    float _offeredAt = -1f;
    LevelManagerDelegate _loaded;

    public bool IsOffered => _offeredAt >= 0f;

    /// <summary>Whether there is a level to go on to: none when the list is empty.</summary>
    public bool CanGoOn => Levels?.TotalLevels > 0;

    LevelManager Levels => _levels ??= GetComponent<Game>()?.LevelManager;

    /// <summary>Waits for the tap, until a level loads another way (F5 after a fix).</summary>
    public void Offer()
    {
        if (!CanGoOn) return;
        if (_loaded == null)
        {
            _loaded = () => _offeredAt = -1f;
            Levels.EventFinishLoading += _loaded;
        }
        _offeredAt = Time.RealTime;
    }

    protected override void OnFrame()
    {
        if (!IsOffered || Time.RealTime - _offeredAt < Settle || Levels.IsBusy) return;
        if (Input.PointerDown || PopupKeys.Pressed) GoOn();
    }

    protected override void OnDestroyed()
    {
        if (_loaded != null && _levels != null) _levels.EventFinishLoading -= _loaded;
    }

    void GoOn()
    {
        _offeredAt = -1f;
        var save = SaveBoxLoader.Load();
        // The saved level is the one that failed, unless a level outside the list (played by name) did.
        string failed = Levels.FailedScene;
        bool listed = failed == null || Levels.IsListed(failed);
        A.Log($"Going on past the level that did not load ({failed ?? "an empty entry of the list"}); the record had levelIndex={save.levelIndex}");
        if (listed) LevelChange.AdvancePast(Levels, save);
        SaveBoxLoader.Write(save);
        ZelEngine.Get<Menu>().GetController<TransitionController>().ShowLoading();
        LevelChange.LoadUnderCover(Levels, () => LevelChange.LoadSavedOrRandom(Levels, save));
    }
}
