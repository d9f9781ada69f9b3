namespace Nuvaro;

/// <summary>The editor's dispatcher; a built application refuses it.</summary>
internal sealed class MainThreadDispatcherEditor : MainThreadDispatcherBase
{
    public override void Init()
    {
        if (!Application.isEditor)
            throw new NotSupportedException(string.Format("Attempted to run on  {0}. Only editor platform is supported", Application.platform));
    }
}
