namespace Platform.Core;

/// <summary>
/// A plain data object held by a component that must be copied, not shared, when the component's object is
/// instantiated (curves, event lists, records). The remap function turns references into the original
/// hierarchy into references into the copy.
/// </summary>
public interface IInstantiateCopy
{
    object CopyForInstantiate(Func<object?, object?> remap);
}
