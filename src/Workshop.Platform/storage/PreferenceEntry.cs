namespace Workshop.Platform;

internal enum PreferenceKind { Int, Float, String }

/// <summary>One stored value: its kind and the field of that kind.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string? Text);
