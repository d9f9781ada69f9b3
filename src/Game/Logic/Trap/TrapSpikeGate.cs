/*
 * Looks up the spike gate's interval and damage by level, handing the interval to TrapAnimator's
 * cycle and storing the damage.
 */
using Nuvaro;

namespace Game;

public class TrapSpikeGate : TrapAnimator
{
    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        UpdateAnimationCycle(FactoryConfig.trapSpikeGateInverval.GetClamp(level));
    }

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapSpikeGateDamage.GetClamp(level);
}
