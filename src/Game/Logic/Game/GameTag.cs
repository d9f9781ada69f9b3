/*
 * Holds the finish and trap tag strings as shared read-only fields.
 */
namespace Game;

public static class GameTag
{
    public static readonly string finish = "Finish";
    public static readonly string trap = "Trap";
}
