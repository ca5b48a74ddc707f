using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's pixel textures: uploaded on first draw, refreshed when the texture's version moves on,
/// and unloaded after going undrawn for a while (a destroyed texture is never drawn, so it goes then) or when the window
/// closes. Like the meshes' copies, each texture keeps its copy in its device slot, marked with the cache that made it.
/// The interface and the world each have a cache and may draw the same picture (the coin): a copy made by another live
/// cache is used as it is, and counted drawn in its maker's books, which keeps it.
/// </summary>
internal sealed class DeviceTextures : DeviceCache<DeviceTextures.DeviceTexture>
{
    /// <summary>The uploaded copy of <paramref name="texture"/>, current with its version; false for a destroyed texture or one of another kind.</summary>
    public bool TryGet(Texture? texture, out Texture2D uploaded)
    {
        uploaded = default;
        if (texture is not PixelTexture pixels || pixels.IsDestroyed) return false;
        if (pixels.DeviceHandle is not DeviceTexture device || device.Owner.IsDisposed)
        {
            device = new DeviceTexture(this, pixels, Upload(pixels), pixels.Version);
            pixels.DeviceHandle = device;
            Track(device);
        }
        else if (device.Version != pixels.Version)
        {
            device.Version = pixels.Version;
            UpdateTexture<byte>(device.Uploaded, pixels.Pixels);
            var refreshed = device.Uploaded;
            if (refreshed.Mipmaps > 1) GenTextureMipmaps(ref refreshed);
        }
        device.Owner.MarkDrawn(device);
        uploaded = device.Uploaded;
        return uploaded.Id != 0;
    }

    private static unsafe Texture2D Upload(PixelTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var uploaded = LoadTextureFromImage(image);
            if (uploaded.Id == 0) return uploaded;
            // Icons are painted large and often drawn small; mipmaps keep them smooth at every size.
            GenTextureMipmaps(ref uploaded);
            SetTextureFilter(uploaded, TextureFilter.Trilinear);
            return uploaded;
        }
    }

    protected override void Release(DeviceTexture device)
    {
        if (device.Uploaded.Id != 0) UnloadTexture(device.Uploaded);
        if (device.Source.DeviceHandle == device) device.Source.DeviceHandle = null;
    }

    internal sealed class DeviceTexture(DeviceTextures owner, PixelTexture source, Texture2D uploaded, int version) : DeviceCopy
    {
        public DeviceTextures Owner { get; } = owner;

        public PixelTexture Source { get; } = source;

        public Texture2D Uploaded { get; } = uploaded;

        public int Version { get; set; } = version;
    }
}
