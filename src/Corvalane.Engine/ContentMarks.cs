namespace Corvalane.Engine;

/// <summary>
/// Marks a component field that the scene builder must fill from the level content (a scene object, a list of
/// them, a sound, a widget). The content check walks these fields and names every one left empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class WiredAttribute : Attribute
{
}

/// <summary>
/// A tuning record that checks what its fields' own bounds cannot: rules between fields ("wheelbaseM must be
/// shorter than lengthM"). The content reader runs it after filling the record and reports each line against
/// the record's entry; property names are written as the file spells them.
/// </summary>
public interface ISettingsCheck
{
    /// <summary>What is wrong, one problem a line; empty when the record is sound.</summary>
    List<string> Problems();
}
