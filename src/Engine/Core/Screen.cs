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

    static State state => World.Require().screen;

    public static int width => state.width;
    public static int height => state.height;
    public static float dpi => state.dpi;

    public static ScreenOrientation orientation => state.height >= state.width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The area not covered by notches or bars; the whole window on the desktop unless overridden.</summary>
    public static Rect safeArea => state.safeAreaOverride ?? new Rect(0f, 0f, state.width, state.height);

    /// <summary>Tests and the desktop host set the window size here.</summary>
    public static void SetResolution(int width, int height)
    {
        state.width = Math.Max(1, width);
        state.height = Math.Max(1, height);
    }

    public static void SetSafeAreaOverride(Rect? area) => state.safeAreaOverride = area;
}
