using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineSprite = Tumblefen.Engine.Rendering.Sprite;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The GPU textures of sprites: uploaded on first draw (with mipmaps, so icons stay smooth when drawn small), again when
/// the sprite's version moves on, and unloaded after going undrawn for a while or when the window closes.
/// </summary>
internal sealed class DeviceSprites : IDisposable
{
    /// <summary>Frames a sprite may go undrawn before its texture is dropped.</summary>
    private const int UnusedFrameLimit = 1800;

    private readonly List<DeviceSprite> _uploaded = new();
    private long _frame;

    /// <summary>The texture of <paramref name="sprite"/>, current with its version.</summary>
    public Texture2D Get(EngineSprite sprite)
    {
        if (sprite.DeviceHandle is not DeviceSprite device || device.Owner != this)
        {
            device = new DeviceSprite(this, sprite, Upload(sprite), sprite.Version);
            sprite.DeviceHandle = device;
            _uploaded.Add(device);
        }
        else if (device.Version != sprite.Version)
        {
            UnloadTexture(device.Texture);
            device.Texture = Upload(sprite);
            device.Version = sprite.Version;
        }
        device.LastDrawnFrame = _frame;
        return device.Texture;
    }

    /// <summary>Counts a frame and drops textures that have gone undrawn for too long; call once per frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var device = _uploaded[i];
            if (_frame - device.LastDrawnFrame < UnusedFrameLimit) continue;
            Release(device);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var device in _uploaded) Release(device);
        _uploaded.Clear();
    }

    private static unsafe Texture2D Upload(EngineSprite sprite)
    {
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static void Release(DeviceSprite device)
    {
        UnloadTexture(device.Texture);
        if (device.Source.DeviceHandle == device) device.Source.DeviceHandle = null;
    }

    private sealed class DeviceSprite(DeviceSprites owner, EngineSprite source, Texture2D texture, int version)
    {
        public DeviceSprites Owner { get; } = owner;

        public EngineSprite Source { get; } = source;

        public Texture2D Texture { get; set; } = texture;

        public int Version { get; set; } = version;

        public long LastDrawnFrame { get; set; }
    }
}
