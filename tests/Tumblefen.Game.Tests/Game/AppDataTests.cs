/*
 * Checks how the static AppData properties map onto the preference store of a TestHost. Each test
 * creates its own host before touching AppData, since the properties take no store argument and
 * work on the store the host provides. Setters are tested by writing the property and reading the
 * raw key, getters by writing the raw key and reading the property, so an error in one direction
 * can't hide one in the other.
 */
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Game;

public sealed class AppDataTests
{
    [Fact]
    public void Values_ReadDefaults_OnFreshStore()
    {
        using var host = new TestHost();
        Assert.Equal(1f, AppData.Sound);
        Assert.Equal(0, AppData.CurrentMoney);
        Assert.Equal(0, AppData.SelectedCharacterSkinID);
        Assert.Equal(0, AppData.CurrentLevelIndex);
        Assert.Equal(0, AppData.SelectedEnvironmentIndex);
    }

    /// <summary>
    /// Two keys differ from their property names: SelectedEnvironmentIndex uses
    /// "SelectedEnvironment" and SelectedCharacterSkinID uses "CharacterSkinID". The skin row
    /// expects -5 to survive, while the other three properties store -5 as 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(AppData.CurrentMoney), "CurrentMoney", -5, 0)]
    [InlineData(nameof(AppData.CurrentMoney), "CurrentMoney", 12, 12)]
    [InlineData(nameof(AppData.CurrentLevelIndex), "CurrentLevelIndex", -5, 0)]
    [InlineData(nameof(AppData.CurrentLevelIndex), "CurrentLevelIndex", 3, 3)]
    [InlineData(nameof(AppData.SelectedEnvironmentIndex), "SelectedEnvironment", -5, 0)]
    [InlineData(nameof(AppData.SelectedEnvironmentIndex), "SelectedEnvironment", 2, 2)]
    [InlineData(nameof(AppData.SelectedCharacterSkinID), "CharacterSkinID", -5, -5)]
    public void IntegerValue_IsStoredUnderItsKey_WithNegativeClamp(string property, string key, int written, int stored)
    {
        using var host = new TestHost();
        switch (property)
        {
            case nameof(AppData.CurrentMoney): AppData.CurrentMoney = written; break;
            case nameof(AppData.CurrentLevelIndex): AppData.CurrentLevelIndex = written; break;
            case nameof(AppData.SelectedEnvironmentIndex): AppData.SelectedEnvironmentIndex = written; break;
            case nameof(AppData.SelectedCharacterSkinID): AppData.SelectedCharacterSkinID = written; break;
        }

        // The int.MinValue fallback matches no expected value, so a key that was not written fails
        // here instead of passing as 0.
        Assert.Equal(stored, host.Host.Preferences.GetInt(key, int.MinValue));
    }

    [Fact]
    public void NegativeValuesFromTheSave_ReadAsZero_ExceptTheSkin()
    {
        using var host = new TestHost();
        foreach (string key in new[] { "CurrentMoney", "CurrentLevelIndex", "SelectedEnvironment", "CharacterSkinID" })
        {
            // Writing the raw key bypasses the setters, so only the getters can turn -4 into 0
            // below.
            host.Host.Preferences.SetInt(key, -4);
        }

        Assert.Equal(0, AppData.CurrentMoney);
        Assert.Equal(0, AppData.CurrentLevelIndex);
        Assert.Equal(0, AppData.SelectedEnvironmentIndex);
        Assert.Equal(-4, AppData.SelectedCharacterSkinID);
    }

    [Fact]
    public void Sound_IsStoredUnchanged()
    {
        using var host = new TestHost();
        AppData.Sound = 0.5f;
        Assert.Equal(0.5f, host.Host.Preferences.GetFloat("Sound", -1f));
    }
}
