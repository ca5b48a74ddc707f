using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Ui;

/// <summary>An on-screen hand for recordings of play: it follows the pointer and shows a pressed picture while the pointer is down.</summary>
public sealed class HandUIForVideo : Behaviour
{
    public Image? handUiImage;

    public RectTransform? handUITran;

    public Sprite? upSprite;

    public Sprite? downSprite;

    protected override void Update()
    {
        var pointer = Host.Pointer;
        // Every press shows, also the ones the interface takes: the hand is there to show what the player does.
        if (pointer.DeviceDown)
        {
            if (handUiImage is not null) handUiImage.OverrideSprite = downSprite;
            if (handUITran is not null) handUITran.Transform.TweenScale(new Vector3(0.7f), 0.2f);
        }
        if (pointer.DeviceUp)
        {
            if (handUiImage is not null) handUiImage.OverrideSprite = upSprite;
            if (handUITran is not null) handUITran.Transform.TweenScale(Vector3.One, 0.2f);
        }
        if (handUITran is not null) handUITran.CanvasPosition = pointer.Position;
    }
}
