/*
 * Grades how usable a preferences file was; Clean must stay zero because
 * PreferenceReadResult.Clean is the default value.
 */
namespace Tumblefen.Engine.Preferences;

/// <summary>See <see cref="PreferenceReadResult"/>.</summary>
internal enum PreferenceReadOutcome
{
    Clean = 0,
    Mended = 1,
    Unusable = 2,
}
