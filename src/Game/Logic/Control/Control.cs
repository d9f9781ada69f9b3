using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>Turns each click of the tap catcher into a tap on the bus.</summary>
public sealed class Control : Behaviour
{
    [SerializeField] ControlPointerDetector? _controlPointerDetector;

    // Never removed: the detector lives and dies with this component's scene.
    protected override void Start() => _controlPointerDetector!.eventPointerClick += ControlPointerDetector_EventPointerClick;

    static void ControlPointerDetector_EventPointerClick(PointerEventData eventData) => StaticBus<EventControlClick>.Post(null);
}
