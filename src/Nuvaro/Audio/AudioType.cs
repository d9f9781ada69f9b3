namespace Nuvaro;

/// <summary>Which master volume applies to a sound. The numbers are stored in assets: never renumber.</summary>
public enum AudioType
{
    Sound = 0,
    Music = 1,
}
