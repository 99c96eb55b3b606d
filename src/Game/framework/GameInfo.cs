/*
 * Holds the game's title as a constant that other code reads.
 */
namespace Halvorn;

public static class GameInfo
{
    public const string Title = "Halvorn Store";
}
