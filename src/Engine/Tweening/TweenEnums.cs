namespace Engine.Tweening;

/// <summary>How the loops of a tween follow each other.</summary>
public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo = 1,
    /// <summary>Each loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental = 2,
}

/// <summary>Which frame step advances a tween.</summary>
public enum UpdateType : byte
{
    /// <summary>After the behaviours' Update.</summary>
    Normal = 0,
    /// <summary>After the behaviours' LateUpdate.</summary>
    Late = 1,
    /// <summary>At each physics step, after the behaviours' FixedUpdate.</summary>
    Fixed = 2,
}

/// <summary>How a local-rotation tween turns.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way to the end rotation; never more than 180 degrees.</summary>
    Fast = 0,
    /// <summary>Euler angles run from the start angles to the given end angles, so ends past 360 degrees turn fully.</summary>
    FastBeyond360 = 1,
    /// <summary>The given angles are added about the object's own axes, turns past 360 degrees included.</summary>
    LocalAxisAdd = 2,
}

/// <summary>How a path runs through its points.</summary>
public enum PathType : byte
{
    /// <summary>Straight segments.</summary>
    Linear = 0,
    /// <summary>A smooth curve through every point.</summary>
    CatmullRom = 1,
    /// <summary>Cubic Bézier segments, each given as its end point followed by its two control points.</summary>
    CubicBezier = 2,
}

/// <summary>How a path tween turns its target to face along the path, when asked to.</summary>
public enum PathMode : byte
{
    /// <summary>Never turns the target.</summary>
    Ignore = 0,
    /// <summary>Forward (+Z) along the path in 3D, world up as up.</summary>
    Full3D = 1,
    /// <summary>Side view: turns about Z only, so right (+X) follows the path in the XY plane.</summary>
    Sidescroller2D = 2,
}
