using System.Diagnostics.CodeAnalysis;
namespace Tavrin;

/// <summary>A marker kept alive across scene loads, so the SDK has an object of its own in every scene.</summary>
public sealed class TavrinSdkLog : Behaviour
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static TavrinSdkLog? INSTANCE;

    static TavrinSdkLog() => RuntimeStatics.RegisterReset(static () => INSTANCE = null);

    protected override void Awake()
    {
        INSTANCE = this;
        DontDestroyOnLoad(gameObject);
    }
}
