namespace Tavrin;

#pragma warning disable IDE1006 // the system's own names, kept as designed
/// <summary>The build flavour; the value minus 1 indexes the splash's logos and colours.</summary>
public enum BuildType
{
    CASUAL = 1,
    HYPER = 2,
    PUBLISH = 3,
}
#pragma warning restore IDE1006
