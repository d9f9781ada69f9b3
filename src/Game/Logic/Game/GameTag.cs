namespace Game;

public static class GameTag
{
    public const string finish = "Finish";
    public const string trap = "Trap";
}
