using System.Globalization;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Rendering;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// One block of the finish wall: shows its multiplier and its colour (as "_BaseColor" of material slot 1). When the
/// character touches the first block of its wall, that block flashes between its colour and white and hands its multiplier
/// to the wallet; blocks touched after that do nothing.
/// </summary>
public sealed class FinishToiletPaper : Behaviour
{
    /// <summary>The material slot whose "_BaseColor" carries the block's colour.</summary>
    public const int ColorSlot = 1;

    /// <summary>Loops of the flash: colour to white and back, six times over.</summary>
    private const int FlashLoops = 12;

    /// <summary>Seconds of one loop of the flash (colour to white, or white back to colour).</summary>
    public float colorFlipDuration = 0.5f;

    public WorldText? multiplierText;

    public UnifiedRenderer? renderer;

    /// <summary>The wall that made the block.</summary>
    public FinishWall? finishWall;

    /// <summary>The block's own colour: where the flash starts and ends.</summary>
    public Color currentColor = Color.Clear;

    public int multiplier;

    // The flash's progress and its tween's accessors, made with the block so that the flash allocates nothing.
    private float _flash;
    private readonly Func<float> _getFlash;
    private readonly Action<float> _setFlash;
    private readonly Action _showFlash;

    public FinishToiletPaper()
    {
        _getFlash = () => _flash;
        _setFlash = value => _flash = value;
        _showFlash = () => ShowColor(Color.Lerp(currentColor, Color.White, Math.Clamp(_flash, 0f, 1f)));
    }

    /// <summary>Shows <paramref name="number"/> as bare decimal digits and makes it the block's multiplier.</summary>
    public void SetRandomMultiplier(int number)
    {
        if (multiplierText.IsAlive()) multiplierText.Text = number.ToString(CultureInfo.InvariantCulture);
        multiplier = number;
    }

    public void SetColor(Color color)
    {
        currentColor = color;
        ShowColor(color);
    }

    public void InitializeToiletPaper(FinishWall mFinishWfall) => finishWall = mFinishWfall;

    // Only the wall's first touch by the character counts; the wall stays hit whatever touches it afterwards.
    protected override void OnContactBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || !finishWall.IsAlive()) return;
        if (!finishWall.isToiletPaperHit)
        {
            ColorOutHitPaper();
            var wallet = DependencyManager.GetDependency<ShopManager>();
            if (wallet.IsAlive()) wallet.onWinCoinMultiplier = multiplier;
        }
        finishWall.isToiletPaperHit = true;
    }

    // A linear blend from the block's colour to opaque white and back, twelve times; it ends in the block's own colour.
    // The block is the tween's target, so the flash goes with the level.
    private void ColorOutHitPaper()
    {
        _flash = 0f;
        Host.Tweens.To(_getFlash, _setFlash, 1f, colorFlipDuration)
            .SetEase(Ease.Linear)
            .SetLoops(FlashLoops, LoopType.Yoyo)
            .SetTarget(this)
            .OnUpdate(_showFlash);
    }

    private void ShowColor(Color color) =>
        renderer.OrNull()?.SetMaterialProperty(MaterialProperties.BaseColor, color, ColorSlot, MaterialPropertyNameType.AUTO, immediateApply: true);
}
