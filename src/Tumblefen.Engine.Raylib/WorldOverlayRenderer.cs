using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws the flat things of the 3D world: world texts and sprites. A text is rasterised once into a texture of its own
/// (again only when its text or colours change) and drawn as a quad at its object's pose, or turned to the camera; sprites
/// are camera-facing quads. Both are depth-tested against the scene without writing depth, after the solid geometry.
/// Textures of texts not drawn for a while are released, so destroyed texts leave nothing behind.
/// </summary>
internal sealed class WorldOverlayRenderer : RaylibCalls, IDisposable
{
    /// <summary>Pixel height of one line in a text's texture: sharp at the sizes texts are seen at.</summary>
    private const int RasterLineHeight = 112;

    private const int UnusedFrameLimit = 600;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<WorldText, TextCard> _cards = new();
    private readonly List<WorldText> _stale = new();
    private readonly DeviceTextures _textures = new();
    private readonly TextLayout _layout = new();
    private long _frame;

    /// <summary>Brings every text's texture up to date; call before the 3D view begins (it draws into textures).</summary>
    public unsafe void Prepare(IReadOnlyList<WorldText> texts, TextFont font)
    {
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.IsActiveAndEnabled) continue;
            string shown = TextMarkers.Strip(text.Text);
            if (!_cards.TryGetValue(text, out var card))
            {
                card = new TextCard();
                _cards.Add(text, card);
            }
            card.LastDrawnFrame = _frame;
            // Transparency is applied when drawing, so a fading text is rasterised once, not every frame of its fade.
            var color = text.Color.WithAlpha(1f);
            var outline = text.OutlineColor.A > 0f ? text.OutlineColor.WithAlpha(1f) : EngineColor.Clear;
            if (card.IsCurrent(shown, color, outline, font)) continue;
            card.Rebuild(shown, color, outline, font, _layout);
        }
    }

    /// <summary>Draws the texts and sprites; call inside the 3D view, after the solid geometry.</summary>
    public void Draw(IReadOnlyList<WorldText> texts, IReadOnlyList<SpriteRenderer> sprites, Camera3D camera, float stepInterpolation)
    {
        if (texts.Count == 0 && sprites.Count == 0) return;
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        // The view's own axes, so camera-facing quads are square to the screen.
        var viewRight = new Vector3(view.M11, view.M12, view.M13);
        var viewUp = new Vector3(view.M21, view.M22, view.M23);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.IsActiveAndEnabled || !_cards.TryGetValue(text, out var card) || !card.HasTexture) continue;
            var world = RenderPose.WorldMatrix(text.Transform, stepInterpolation);
            var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), 1f);
            float height = text.Size * card.Lines * card.HeightFactor * scale.Y;
            float width = height * card.Aspect * (scale.X / MathF.Max(scale.Y, 1e-6f));
            Vector3 right;
            Vector3 up;
            if (text.Billboard)
            {
                right = viewRight;
                up = viewUp;
            }
            else
            {
                // Read from the +z side, left to right along the object's +x.
                right = Vector3.Normalize(new Vector3(world.M11, world.M12, world.M13));
                up = Vector3.Normalize(new Vector3(world.M21, world.M22, world.M23));
            }
            if (text.Color.A <= 0f) continue;
            Quad(card.Texture.Texture, world.Translation, right * (width / 2f), up * (height / 2f), EngineColor.White.WithAlpha(text.Color.A), flipV: true);
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (!sprite.IsActiveAndEnabled || sprite.Sprite is not { } picture || sprite.Color.A <= 0f) continue;
            var world = RenderPose.WorldMatrix(sprite.Transform, stepInterpolation);
            float scale = new Vector3(world.M21, world.M22, world.M23).Length();
            float height = sprite.Size * scale;
            if (!_textures.TryGet(picture.Texture, out var pictureTexture)) continue;
            Quad(pictureTexture, world.Translation, viewRight * (height * picture.Aspect / 2f), viewUp * (height / 2f), sprite.Color, flipV: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Counts a frame and releases the textures of texts gone undrawn for a while; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        _textures.EndFrame();
        if (_frame % 120 != 0) return;
        foreach (var (text, card) in _cards)
        {
            if (_frame - card.LastDrawnFrame >= UnusedFrameLimit) _stale.Add(text);
        }
        foreach (var text in _stale)
        {
            _cards[text].Dispose();
            _cards.Remove(text);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var card in _cards.Values) card.Dispose();
        _cards.Clear();
        _textures.Dispose();
    }

    private static void Quad(Texture2D texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, EngineColor tint, bool flipV)
    {
        var color = Conversions.ToRaylib(tint);
        float top = flipV ? 1f : 0f;
        float bottom = flipV ? 0f : 1f;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(centre - halfRight + halfUp, 0f, top);
        Vertex(centre - halfRight - halfUp, 0f, bottom);
        Vertex(centre + halfRight - halfUp, 1f, bottom);
        Vertex(centre + halfRight + halfUp, 1f, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>One text's texture and what it was made from.</summary>
    private sealed class TextCard : IDisposable
    {
        private string _text = string.Empty;
        private EngineColor _color;
        private EngineColor _outline;
        private TextFont? _font;

        public RenderTexture2D Texture { get; private set; }

        public bool HasTexture { get; private set; }

        public int Lines { get; private set; } = 1;

        /// <summary>Width over height of the texture.</summary>
        public float Aspect { get; private set; } = 1f;

        /// <summary>The texture's height over the height of its lines (the rest is padding for the outline).</summary>
        public float HeightFactor { get; private set; } = 1f;

        public long LastDrawnFrame { get; set; }

        public bool IsCurrent(string text, EngineColor color, EngineColor outline, TextFont font) =>
            HasTexture && ReferenceEquals(font, _font) && color == _color && outline == _outline && string.Equals(text, _text, StringComparison.Ordinal);

        public unsafe void Rebuild(string text, EngineColor color, EngineColor outline, TextFont font, TextLayout layout)
        {
            Dispose();
            _text = text;
            _color = color;
            _outline = outline;
            _font = font;
            if (text.Length == 0) return;
            layout.Update(text, RasterLineHeight, font);
            float widest = 0f;
            for (int i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.Width(i));
            bool outlined = outline.A > 0f;
            int pad = outlined ? RasterLineHeight / 10 : 2;
            int width = Math.Max((int)MathF.Ceiling(widest) + 2 * pad, 1);
            int height = layout.LineCount * RasterLineHeight + 2 * pad;
            Lines = layout.LineCount;
            Aspect = width / (float)height;
            HeightFactor = height / (float)(layout.LineCount * RasterLineHeight);

            Texture = LoadRenderTexture(width, height);
            HasTexture = true;
            BeginTextureMode(Texture);
            // Clearing to the glyphs' own colour, fully transparent, keeps their blended edges from darkening.
            ClearBackground(Conversions.ToRaylib((outlined ? outline : color).WithAlpha(0f)));
            // Alpha adds up as coverage (not squared, as the ordinary blend would make it), so edges keep their weight.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(BlendMode.CustomSeparate);
            float spacing = font.Spacing(RasterLineHeight);
            fixed (byte* bytes = layout.Bytes)
            {
                for (int line = 0; line < layout.LineCount; line++)
                {
                    var position = new Vector2(pad + (widest - layout.Width(line)) / 2f, pad + line * RasterLineHeight);
                    sbyte* characters = layout.Line(bytes, line);
                    if (outlined)
                    {
                        float ring = RasterLineHeight / 14f;
                        for (int k = 0; k < 12; k++)
                        {
                            float angle = k * MathF.PI / 6f;
                            DrawTextEx(font.Font, characters, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring, RasterLineHeight, spacing, Conversions.ToRaylib(outline));
                        }
                    }
                    DrawTextEx(font.Font, characters, position, RasterLineHeight, spacing, Conversions.ToRaylib(color));
                }
            }
            EndBlendMode();
            EndTextureMode();
            SetTextureFilter(Texture.Texture, TextureFilter.Bilinear);
        }

        public void Dispose()
        {
            if (!HasTexture) return;
            UnloadRenderTexture(Texture);
            HasTexture = false;
        }
    }
}
