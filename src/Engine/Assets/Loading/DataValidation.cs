namespace Engine.Assets;

/// <summary>The validation hook: OnValidate of an asset, or of every behaviour of a hierarchy.</summary>
public static class DataValidation
{
    public static void Validate(EngineObject obj)
    {
        switch (obj)
        {
            case ScriptableObject asset:
                asset.InvokeValidate();
                break;
            case GameObject go:
                foreach (var b in go.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.InvokeValidate();
                break;
            case Behaviour b:
                b.InvokeValidate();
                break;
        }
    }
}
