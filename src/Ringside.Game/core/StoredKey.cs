using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>One integer key of the preference store, so a key's text is written down once and used everywhere.</summary>
public readonly record struct StoredKey(string Name)
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int Read(PreferenceStore prefs, int defaultValue) => prefs.GetInt(Name, defaultValue);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int Read(PreferenceStore prefs) => prefs.GetInt(Name);

    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Name, value);

    public void Delete(PreferenceStore prefs) => prefs.DeleteKey(Name);

    public bool Has(PreferenceStore prefs) => prefs.HasKey(Name);

    public override string ToString() => Name;
}
