namespace Nuvaro;

/// <summary>A plain singleton, built with its parameterless constructor on first access.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? s_instance;

    static Singleton() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics() => s_instance = null;

    public static T instance => s_instance ??= new T();

    /// <summary>Replaces the instance; null makes the next access build a new one.</summary>
    public static void SetInstance(T? value) => s_instance = value;
}
