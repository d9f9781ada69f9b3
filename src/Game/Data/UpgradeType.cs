namespace Game;

// The numbers are stored in scenes and templates (designer-set _type fields): never renumber.
public enum UpgradeType
{
    Enemy = 0,
    TrapCount = 10,
    TrapSpeed = 11,
    TrapPower = 12,
    Income = 20,
    ClickPower = 30,
    TrapDamage = 40,
}
