namespace Tumblefen.Engine.Preferences;

/// <summary>The one type a preference entry holds at a time.</summary>
internal enum PreferenceType
{
    Int = 0,
    Float = 1,
    String = 2,
}
