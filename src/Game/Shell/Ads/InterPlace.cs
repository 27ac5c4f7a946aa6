/*
 * The values index InterPlaceTo's string table, so both must keep the same order.
 */
namespace Kettlebay;

public enum InterPlace
{
    LevelBetween = 0,
    LevelFail = 1,
    LevelRestart = 2,
}
