namespace Kettlebay;

/// <summary>Game events; the member name is the event name the services receive.</summary>
public enum TrackId
{
    GameStarted = 0,
    LevelStart = 1,
    LevelCompleted = 2,
    LevelFailed = 3,
    Launch_By_Push_Notify = 4,
}
