/*
 * Gives the TrapAnimator base its cycle length and damage for the hammer, both looked up in
 * FactoryConfig by level.
 */
using Nuvaro;

namespace Game;

public class TrapHammer : TrapAnimator
{
    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        UpdateAnimationCycle(FactoryConfig.trapHammerInterval.GetClamp(level));
    }

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapHammerDamage.GetClamp(level);
}
