/// <summary>A benchmark that draws in a real window: without a display it is skipped with a one-line note.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NeedsDisplayAttribute : Attribute
{
}
