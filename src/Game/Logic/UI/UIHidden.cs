namespace Game;

/// <summary>A marker on interface objects; nothing looks for it.</summary>
public sealed class UIHidden : Behaviour
{
}
