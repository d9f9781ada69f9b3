using Engine.Assets;

namespace Engine;

/// <summary>
/// The packaged resources: the "Resources" folder beside the app, where every project's own "Resources"
/// folder is copied at build. Assets are loaded once and shared; a missing one gives null and is looked
/// for again on the next call.
/// </summary>
public static class Resources
{
    static ResourceStore? s_store;

    // Every world starts from the files, so one test's changes to a loaded asset never reach the next.
    static Resources() => RuntimeStatics.RegisterReset(() => s_store?.Clear());

    public static ResourceStore store => s_store ??= new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public static T? Load<T>(string path) where T : EngineObject => store.Load<T>(path);

    public static EngineObject? Load(string path, Type systemTypeInstance) => store.Load(path, systemTypeInstance);

    public static EngineObject? Load(string path) => store.Load(path, typeof(EngineObject));
}
