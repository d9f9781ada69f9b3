namespace Game;

// The numbers are stored in scenes and templates (designer-set _type fields): never renumber.
public enum CurrencyType
{
    Coin = 0,
    Gem = 1,
}
