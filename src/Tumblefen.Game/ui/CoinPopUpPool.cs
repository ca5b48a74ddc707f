using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Copies of the UI manager's coin pop-up, made ahead and reused: a pop-up shows for under a second and a run of coins
/// shows several at once, so making and destroying one per coin would allocate in every collecting frame. A copy that has
/// finished goes back to the pool hidden, with its colours as authored, instead of being destroyed.
/// </summary>
internal sealed class CoinPopUpPool
{
    private readonly Stack<PopUp> _idle = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private Template? _template;
    private Engine.Scenes.Scene? _scene;

    /// <summary>Makes <paramref name="count"/> copies of <paramref name="template"/> in <paramref name="scene"/>, hidden.</summary>
    public void Prepare(Template template, Engine.Scenes.Scene scene, int count)
    {
        _template = template;
        _scene = scene;
        for (int i = 0; i < count; i++) _idle.Push(Make());
    }

    /// <summary>Shows a pop-up reading "+ " and <paramref name="text"/> at <paramref name="position"/>, rising and fading for <paramref name="duration"/> seconds.</summary>
    public void Show(Vector3 position, float duration, string text, float speedZ)
    {
        if (_template is null) return;
        var popUp = _idle.Count > 0 ? _idle.Pop() : Make();
        if (!popUp.Root.IsAlive()) popUp = Make();
        popUp.Reset();
        if (popUp.Label is not null) popUp.Label.Text = Caption(text);
        popUp.Root.Transform.Position = position;
        popUp.Root.SetActive(true);
        popUp.Root.Transform.TweenPosition(new Vector3(position.X + 1f, position.Y + 2f, position.Z + speedZ * 0.3f), duration)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdate.RealTime)
            .OnComplete(popUp.Finished);
        var tweens = popUp.Root.Host.Tweens;
        if (popUp.Sprite is not null) tweens.Fade(popUp.SpriteColor, popUp.SetSpriteColor, 0f, duration).SetTarget(popUp.Sprite);
        if (popUp.Label is not null) tweens.Fade(popUp.LabelColor, popUp.SetLabelColor, 0f, duration).SetTarget(popUp.Label);
    }

    private string Caption(string text)
    {
        if (!_texts.TryGetValue(text, out var caption))
        {
            caption = "+ " + text;
            if (_texts.Count < 64) _texts[text] = caption;
        }
        return caption;
    }

    private PopUp Make()
    {
        var root = _template!.Instantiate(_scene!);
        var popUp = new PopUp(root, this);
        root.SetActive(false);
        return popUp;
    }

    private void Return(PopUp popUp)
    {
        if (!popUp.Root.IsAlive()) return;
        popUp.Root.SetActive(false);
        _idle.Push(popUp);
    }

    /// <summary>One copy, with the delegates its tweens need made once.</summary>
    private sealed class PopUp
    {
        private readonly Engine.Mathematics.Color _spriteColor;
        private readonly Engine.Mathematics.Color _labelColor;

        public PopUp(SceneObject root, CoinPopUpPool pool)
        {
            Root = root;
            Label = root.GetComponentInChildren<WorldText>();
            Sprite = root.GetComponentInChildren<SpriteRenderer>();
            _spriteColor = Sprite?.Color ?? Engine.Mathematics.Color.White;
            _labelColor = Label?.Color ?? Engine.Mathematics.Color.White;
            SpriteColor = () => Sprite!.Color;
            SetSpriteColor = c => Sprite!.Color = c;
            LabelColor = () => Label!.Color;
            SetLabelColor = c => Label!.Color = c;
            Finished = () => pool.Return(this);
        }

        public SceneObject Root { get; }

        public WorldText? Label { get; }

        public SpriteRenderer? Sprite { get; }

        public Func<Engine.Mathematics.Color> SpriteColor { get; }

        public Action<Engine.Mathematics.Color> SetSpriteColor { get; }

        public Func<Engine.Mathematics.Color> LabelColor { get; }

        public Action<Engine.Mathematics.Color> SetLabelColor { get; }

        public Action Finished { get; }

        public void Reset()
        {
            if (Sprite is not null) Sprite.Color = _spriteColor;
            if (Label is not null) Label.Color = _labelColor;
        }
    }
}
