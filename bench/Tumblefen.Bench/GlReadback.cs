using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumblefen.Bench;

/// <summary>
/// Reads back from OpenGL what raylib does not keep: a texture's levels, format and parameters, a buffer's bytes and a
/// framebuffer's attachments. Calls the GL library raylib's window uses (GLX on Linux), on the window's thread, with its
/// context current; every binding it changes it puts back. Slow, and meant for one frame's capture only.
/// </summary>
internal static unsafe partial class GlReadback
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureBinding2D = 0x8069;
    private const uint TextureWidth = 0x1000;
    private const uint TextureHeight = 0x1001;
    private const uint TextureInternalFormat = 0x1003;
    private const uint PackAlignment = 0x0D05;
    private const uint CopyReadBuffer = 0x8F36;
    private const uint CopyReadBufferBinding = 0x8F36;
    private const uint Framebuffer = 0x8D40;
    private const uint FramebufferBinding = 0x8CA6;
    private const uint ColourAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint AttachmentObjectType = 0x8CD0;
    private const uint AttachmentObjectName = 0x8CD1;
    private const int ObjectTexture = 0x1702;
    private const int ObjectRenderbuffer = 0x8D41;

    public const int MinFilter = 0x2801;
    public const int MagFilter = 0x2800;
    public const int WrapS = 0x2802;
    public const int WrapT = 0x2803;

    private static readonly delegate* unmanaged<uint, int*, void> s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Function("glGetIntegerv");
    private static readonly delegate* unmanaged<uint, uint, void> s_bindTexture = (delegate* unmanaged<uint, uint, void>)Function("glBindTexture");
    private static readonly delegate* unmanaged<uint, int, uint, int*, void> s_getTexLevelParameteriv = (delegate* unmanaged<uint, int, uint, int*, void>)Function("glGetTexLevelParameteriv");
    private static readonly delegate* unmanaged<uint, uint, int*, void> s_getTexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Function("glGetTexParameteriv");
    private static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> s_getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Function("glGetTexImage");
    private static readonly delegate* unmanaged<uint, int, void> s_pixelStorei = (delegate* unmanaged<uint, int, void>)Function("glPixelStorei");
    private static readonly delegate* unmanaged<uint, uint, void> s_bindBuffer = (delegate* unmanaged<uint, uint, void>)Function("glBindBuffer");
    private static readonly delegate* unmanaged<uint, nint, nint, void*, void> s_getBufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Function("glGetBufferSubData");
    private static readonly delegate* unmanaged<uint, uint, void> s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Function("glBindFramebuffer");
    private static readonly delegate* unmanaged<uint, uint, uint, int*, void> s_getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Function("glGetFramebufferAttachmentParameteriv");

    /// <summary>What a framebuffer has attached: its colour texture (0 for none) and its depth, a texture or a renderbuffer.</summary>
    public readonly record struct Attachments(uint ColourTexture, uint Depth, bool DepthIsRenderbuffer);

    /// <summary>The texture's level-0 size, raylib's pixel format for its internal format (0 when raylib has none, a depth format among them), and whether it holds depth.</summary>
    public static (int Width, int Height, PixelFormat Format, bool IsDepth) Describe(uint texture)
    {
        int width = 0, height = 0, internalFormat = 0;
        uint previous = BindTexture(texture);
        s_getTexLevelParameteriv(Texture2D, 0, TextureWidth, &width);
        s_getTexLevelParameteriv(Texture2D, 0, TextureHeight, &height);
        s_getTexLevelParameteriv(Texture2D, 0, TextureInternalFormat, &internalFormat);
        s_bindTexture(Texture2D, previous);
        bool depth = internalFormat is 0x1902 or 0x81A5 or 0x81A6 or 0x81A7 or 0x8CAC;
        return (width, height, depth ? 0 : FormatOf((uint)internalFormat), depth);
    }

    /// <summary>Every defined mipmap level of the texture, tightly packed in <paramref name="format"/>.</summary>
    public static byte[][] Levels(uint texture, PixelFormat format)
    {
        uint internalFormat, glFormat, glType;
        Rlgl.GetGlTextureFormats(format, &internalFormat, &glFormat, &glType);
        var levels = new List<byte[]>();
        uint previous = BindTexture(texture);
        int alignment;
        s_getIntegerv(PackAlignment, &alignment);
        s_pixelStorei(PackAlignment, 1);
        for (int level = 0; ; level++)
        {
            int width = 0, height = 0;
            s_getTexLevelParameteriv(Texture2D, level, TextureWidth, &width);
            s_getTexLevelParameteriv(Texture2D, level, TextureHeight, &height);
            if (width == 0 || height == 0) break;
            var pixels = new byte[Raylib.GetPixelDataSize(width, height, format)];
            fixed (byte* p = pixels) s_getTexImage(Texture2D, level, glFormat, glType, p);
            levels.Add(pixels);
            if (width == 1 && height == 1) break;
        }
        s_pixelStorei(PackAlignment, alignment);
        s_bindTexture(Texture2D, previous);
        return levels.ToArray();
    }

    /// <summary>One of the texture's parameters (<see cref="MinFilter"/>, <see cref="MagFilter"/>, <see cref="WrapS"/>, <see cref="WrapT"/>).</summary>
    public static int Parameter(uint texture, int parameter)
    {
        int value = 0;
        uint previous = BindTexture(texture);
        s_getTexParameteriv(Texture2D, (uint)parameter, &value);
        s_bindTexture(Texture2D, previous);
        return value;
    }

    /// <summary>The first <paramref name="size"/> bytes of a buffer object.</summary>
    public static byte[] Buffer(uint buffer, int size)
    {
        var bytes = new byte[size];
        int previous;
        s_getIntegerv(CopyReadBufferBinding, &previous);
        // The copy-read target belongs to no vertex array, so binding it here disturbs none.
        s_bindBuffer(CopyReadBuffer, buffer);
        fixed (byte* p = bytes) s_getBufferSubData(CopyReadBuffer, 0, size, p);
        s_bindBuffer(CopyReadBuffer, (uint)previous);
        return bytes;
    }

    public static Attachments AttachmentsOf(uint framebuffer)
    {
        int previous;
        s_getIntegerv(FramebufferBinding, &previous);
        s_bindFramebuffer(Framebuffer, framebuffer);
        int colourType = 0, colour = 0, depthType = 0, depth = 0;
        s_getFramebufferAttachmentParameteriv(Framebuffer, ColourAttachment0, AttachmentObjectType, &colourType);
        if (colourType == ObjectTexture) s_getFramebufferAttachmentParameteriv(Framebuffer, ColourAttachment0, AttachmentObjectName, &colour);
        s_getFramebufferAttachmentParameteriv(Framebuffer, DepthAttachment, AttachmentObjectType, &depthType);
        if (depthType is ObjectTexture or ObjectRenderbuffer) s_getFramebufferAttachmentParameteriv(Framebuffer, DepthAttachment, AttachmentObjectName, &depth);
        s_bindFramebuffer(Framebuffer, (uint)previous);
        return new Attachments(colourType == ObjectTexture ? (uint)colour : 0, (uint)depth, depthType == ObjectRenderbuffer);
    }

    // raylib's uncompressed format whose GL internal format this is.
    private static PixelFormat FormatOf(uint internalFormat)
    {
        for (var format = PixelFormat.UncompressedGrayscale; format <= PixelFormat.UncompressedR16G16B16A16; format++)
        {
            uint candidate, glFormat, glType;
            Rlgl.GetGlTextureFormats(format, &candidate, &glFormat, &glType);
            if (candidate == internalFormat) return format;
        }
        return 0;
    }

    // Binds the texture for a query; returns the texture bound before, to be bound again after it.
    private static uint BindTexture(uint texture)
    {
        int previous;
        s_getIntegerv(TextureBinding2D, &previous);
        s_bindTexture(Texture2D, texture);
        return (uint)previous;
    }

    private static nint Function(string name)
    {
        nint address;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) address = GetProcAddress(p);
        return address != 0 ? address : throw new EntryPointNotFoundException($"OpenGL has no {name}.");
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);
}
