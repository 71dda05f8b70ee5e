namespace TarvoFramework;

// Marks for the scene editor's inspector; the running app never reads them.

/// <summary>Shows a member as a button with a label; after a press the object counts as changed when <see cref="IsNotifyDirty"/>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ButtonAttribute(string label, bool isNotifyDirty) : Attribute
{
    public string Label { get; set; } = label;
    public bool IsNotifyDirty { get; } = isNotifyDirty;
}

/// <summary>Edits a field with a layer picker.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerSelectorAttribute : Attribute;

/// <summary>Edits a field with a tag picker.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TagSelectorAttribute : Attribute;

/// <summary>Shows a field without letting it be edited.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;

/// <summary>Shows a field under another label.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LabelAttribute(string label) : Attribute
{
    string _label = label;
    public string Label { get => _label; set => _label = value; }
}
