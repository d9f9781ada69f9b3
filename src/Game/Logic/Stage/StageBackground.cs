using Engine.Rendering;
using Nuvaro;

namespace Game;

/// <summary>The fog look of the stage: one material per stage, taken in turn from the list.</summary>
public sealed class StageBackground : MonoCached
{
    [SerializeField] GameObject? _objFog;
    [SerializeField] Material[] _fogs = Array.Empty<Material>();

    protected override void Start()
    {
        var renderer = _objFog!.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"The fog object '{_objFog.name}' carries no MeshRenderer.");
        renderer.sharedMaterial = _fogs.GetLoop(DataStage.index);
    }
}
