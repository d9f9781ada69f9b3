namespace Engine;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>The window (the phone's screen) in pixels; origin bottom-left.</summary>
public static class Screen
{
    internal sealed class State
    {
        public int width = 540, height = 960;
        public float dpi = 160f;
        public Rect? safeAreaOverride;
    }

    static State S => World.Require().screen;

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;

    public static ScreenOrientation orientation => S.height >= S.width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The area not covered by notches or bars; the whole window on the desktop unless overridden.</summary>
    public static Rect safeArea => S.safeAreaOverride ?? new Rect(0f, 0f, S.width, S.height);

    /// <summary>Tests and the desktop host set the window size here.</summary>
    public static void SetResolution(int width, int height)
    {
        S.width = Math.Max(1, width);
        S.height = Math.Max(1, height);
    }

    public static void SetSafeAreaOverride(Rect? area) => S.safeAreaOverride = area;
}
