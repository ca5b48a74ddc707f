/*
 * Colours one progress bar segment from the shared UISettings: creation looks the settings up and
 * paints the segment inactive, then the two public setters choose a colour pair and hand it to
 * Paint.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Ui;

/// <summary>One segment of a segmented progress bar: an outline and a fill, coloured from the interface settings asset.</summary>
public sealed class ProgressBarSegment : Behaviour
{
    public UISettings? _uiSettings;

    public Image? outlineImg;

    public Image? fillerImg;

    protected override void OnCreate()
    {
        // Without settings the field stays null and both setters return early, so the images keep
        // the colours they had.
        _uiSettings = SettingsProvider.Provider?.GetSettings<UISettings>();
        SetSegmentActive(false);
    }

    public void SetSegmentActive(bool isActive)
    {
        if (_uiSettings is null) return;
        Paint(isActive ? _uiSettings.activeOutlineColor : _uiSettings.inactiveOutlineColor, isActive ? _uiSettings.activeFillerColor : _uiSettings.inactiveFillerColor);
    }

    /// <summary>
    /// Only the active colours differ from SetSegmentActive; passing false paints the same inactive
    /// pair.
    /// </summary>
    public void SetBonusColor(bool isActive)
    {
        if (_uiSettings is null) return;
        Paint(isActive ? _uiSettings.bonusActiveOutlineColor : _uiSettings.inactiveOutlineColor, isActive ? _uiSettings.bonusActiveFillerColor : _uiSettings.inactiveFillerColor);
    }

    private void Paint(Engine.Mathematics.Color outline, Engine.Mathematics.Color filler)
    {
        if (outlineImg is not null) outlineImg.Color = outline;
        if (fillerImg is not null) fillerImg.Color = filler;
    }
}
