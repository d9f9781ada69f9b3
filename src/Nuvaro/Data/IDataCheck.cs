namespace Nuvaro;

/// <summary>
/// A data block that can tell a file's values from ones it never holds. A block read from its file is asked
/// before it is used; a reason given means the file is damaged: it is set aside and the block starts afresh.
/// </summary>
public interface IDataCheck
{
    /// <summary>Why the values read cannot be the block's own (for instance a balance that is not a finite number), or null.</summary>
    string? Damage();
}
