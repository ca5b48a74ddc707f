using System.Text;

namespace Tumblefen.Bench;

/// <summary>
/// One frame as the game's backend handed it to raylib: every call it made from BeginDrawing to EndDrawing (through the
/// backend's RaylibCalls), in order, with its arguments, and the resources those calls name, as the GPU held them at the end
/// of the frame. The window benchmark's recorder writes it; the bare Raylib-cs replay reads it and makes the same calls,
/// frame after frame. This file is the whole format, and is compiled into both programs.
/// <para>
/// Resources are named as the game's process knew them: textures, shaders and framebuffers by their GL ids, meshes,
/// materials and fonts by their index in their table. The replay makes its own copy of each and maps the names.
/// </para>
/// <para>
/// On disk (little-endian, <see cref="BinaryWriter"/>): the magic "TFCF", the version, the window (framebuffer width and
/// height, multisampled or not), raylib's default texture and shader ids, then the tables in the order of the properties
/// below, each as a count followed by its entries, and last the calls. An array is its length and its items; a string may
/// be absent (a false byte), else a true byte and the string.
/// </para>
/// </summary>
internal sealed class CapturedFrame
{
    private const int Magic = 0x46434654; // "TFCF"
    private const int Version = 1;

    public int Width { get; set; }

    public int Height { get; set; }

    public bool Multisampled { get; set; }

    /// <summary>raylib's 1x1 white texture: a name the replay maps to its own default texture, not a texture to copy.</summary>
    public uint DefaultTextureId { get; set; }

    /// <summary>raylib's default shader: a name the replay maps to its own, not a shader to compile.</summary>
    public uint DefaultShaderId { get; set; }

    public List<CapturedShader> Shaders { get; } = new();

    public List<CapturedTexture> Textures { get; } = new();

    public List<CapturedFramebuffer> Framebuffers { get; } = new();

    public List<CapturedMesh> Meshes { get; } = new();

    public List<CapturedMaterial> Materials { get; } = new();

    public List<CapturedFont> Fonts { get; } = new();

    public List<CapturedCall> Calls { get; } = new();

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write(Width);
        w.Write(Height);
        w.Write(Multisampled);
        w.Write(DefaultTextureId);
        w.Write(DefaultShaderId);
        WriteTable(w, Shaders, (w, s) => s.Write(w));
        WriteTable(w, Textures, (w, t) => t.Write(w));
        WriteTable(w, Framebuffers, (w, f) => f.Write(w));
        WriteTable(w, Meshes, (w, m) => m.Write(w));
        WriteTable(w, Materials, (w, m) => m.Write(w));
        WriteTable(w, Fonts, (w, f) => f.Write(w));
        WriteTable(w, Calls, (w, c) => c.Write(w));
    }

    public static CapturedFrame Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (r.ReadInt32() != Magic) throw new InvalidDataException("Not a captured frame.");
        int version = r.ReadInt32();
        if (version != Version) throw new InvalidDataException($"A captured frame of version {version}; this program reads version {Version}.");
        var frame = new CapturedFrame
        {
            Width = r.ReadInt32(),
            Height = r.ReadInt32(),
            Multisampled = r.ReadBoolean(),
            DefaultTextureId = r.ReadUInt32(),
            DefaultShaderId = r.ReadUInt32(),
        };
        ReadTable(r, frame.Shaders, CapturedShader.Read);
        ReadTable(r, frame.Textures, CapturedTexture.Read);
        ReadTable(r, frame.Framebuffers, CapturedFramebuffer.Read);
        ReadTable(r, frame.Meshes, CapturedMesh.Read);
        ReadTable(r, frame.Materials, CapturedMaterial.Read);
        ReadTable(r, frame.Fonts, CapturedFont.Read);
        ReadTable(r, frame.Calls, CapturedCall.Read);
        return frame;
    }

    /// <summary>How many calls of <paramref name="op"/> the frame makes.</summary>
    public int Count(CapturedOp op)
    {
        int count = 0;
        foreach (var call in Calls)
        {
            if (call.Op == op) count++;
        }
        return count;
    }

    private static void WriteTable<T>(BinaryWriter w, List<T> items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Count);
        foreach (var item in items) write(w, item);
    }

    private static void ReadTable<T>(BinaryReader r, List<T> items, Func<BinaryReader, T> read)
    {
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++) items.Add(read(r));
    }

    internal static void WriteArray(BinaryWriter w, int[] values)
    {
        w.Write(values.Length);
        foreach (int v in values) w.Write(v);
    }

    internal static void WriteArray(BinaryWriter w, float[] values)
    {
        w.Write(values.Length);
        foreach (float v in values) w.Write(v);
    }

    internal static void WriteArray(BinaryWriter w, ushort[] values)
    {
        w.Write(values.Length);
        foreach (ushort v in values) w.Write(v);
    }

    internal static void WriteArray(BinaryWriter w, byte[] values)
    {
        w.Write(values.Length);
        w.Write(values);
    }

    internal static int[] ReadInts(BinaryReader r)
    {
        var values = new int[r.ReadInt32()];
        for (int i = 0; i < values.Length; i++) values[i] = r.ReadInt32();
        return values;
    }

    internal static float[] ReadFloats(BinaryReader r)
    {
        var values = new float[r.ReadInt32()];
        for (int i = 0; i < values.Length; i++) values[i] = r.ReadSingle();
        return values;
    }

    internal static ushort[] ReadUShorts(BinaryReader r)
    {
        var values = new ushort[r.ReadInt32()];
        for (int i = 0; i < values.Length; i++) values[i] = r.ReadUInt16();
        return values;
    }

    internal static byte[] ReadBytes(BinaryReader r) => r.ReadBytes(r.ReadInt32());

    internal static void WriteText(BinaryWriter w, string? text)
    {
        w.Write(text is not null);
        if (text is not null) w.Write(text);
    }

    internal static string? ReadText(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;
}

/// <summary>
/// The calls a frame can make, with what each keeps in its call's <see cref="CapturedCall.Ints"/>,
/// <see cref="CapturedCall.Floats"/> and <see cref="CapturedCall.Bytes"/>. Colours are one int each (r, g, b, a from the
/// low byte up); rectangles are x, y, width, height; matrices are 16 floats in the order of the fields of the
/// <c>Matrix4x4</c> handed to raylib (raylib's layout: M11, M12, ... M44); cameras are position, target and up (3 floats
/// each) and the field of view, their projection an int.
/// </summary>
internal enum CapturedOp : byte
{
    BeginDrawing,
    EndDrawing,

    /// <summary>Ints: colour.</summary>
    ClearBackground,

    /// <summary>Ints: projection. Floats: camera.</summary>
    BeginMode3D,
    EndMode3D,

    /// <summary>Floats: offset x, y, target x, y, rotation, zoom.</summary>
    BeginMode2D,
    EndMode2D,

    /// <summary>Ints: the render texture's framebuffer id.</summary>
    BeginTextureMode,
    EndTextureMode,

    /// <summary>Ints: blend mode.</summary>
    BeginBlendMode,
    EndBlendMode,

    /// <summary>Ints: shader id, location, uniform type. Bytes: the value.</summary>
    SetShaderValue,

    /// <summary>Ints: shader id, location. Floats: matrix.</summary>
    SetShaderValueMatrix,

    /// <summary>Ints: mesh index, material index. Floats: transform.</summary>
    DrawMesh,

    /// <summary>Ints: projection, texture id, tint. Floats: camera, source rectangle, position (3), up (3), size (2), origin (2), rotation.</summary>
    DrawBillboardPro,

    /// <summary>Ints: x, y, width, height, top colour, bottom colour.</summary>
    DrawRectangleGradientV,

    /// <summary>Ints: colour. Floats: rectangle.</summary>
    DrawRectangleRec,

    /// <summary>Ints: segments, colour. Floats: rectangle, roundness.</summary>
    DrawRectangleRounded,

    /// <summary>Ints: segments, colour. Floats: rectangle, roundness, line thickness.</summary>
    DrawRectangleRoundedLinesEx,

    /// <summary>Ints: colour. Floats: rectangle, line thickness.</summary>
    DrawRectangleLinesEx,

    /// <summary>Ints: texture id, tint. Floats: source rectangle, destination rectangle, origin x, y, rotation.</summary>
    DrawTexturePro,

    /// <summary>Ints: font index, tint. Floats: position x, y, font size, spacing. Bytes: the text in UTF-8, without its closing zero.</summary>
    DrawTextEx,

    /// <summary>Ints: x, y, width, height.</summary>
    Viewport,

    /// <summary>Floats: matrix.</summary>
    SetMatrixProjection,

    /// <summary>A query: the game used the answer to work out a uniform, which is in the calls after it.</summary>
    GetMatrixModelview,
    DrawRenderBatchActive,
    EnableDepthMask,
    DisableDepthMask,
    EnableBackfaceCulling,
    DisableBackfaceCulling,

    /// <summary>Ints: mode.</summary>
    SetCullFace,

    /// <summary>Ints: framebuffer id.</summary>
    EnableFramebuffer,
    DisableFramebuffer,
    ClearScreenBuffers,

    /// <summary>Ints: texture id.</summary>
    SetTexture,

    /// <summary>Ints: draw mode.</summary>
    Begin,
    End,

    /// <summary>Ints: colour.</summary>
    Color4ub,

    /// <summary>Floats: u, v.</summary>
    TexCoord2f,

    /// <summary>Floats: x, y, z.</summary>
    Vertex3f,

    /// <summary>Ints: source RGB, destination RGB, source alpha, destination alpha, RGB equation, alpha equation (GL enums).</summary>
    SetBlendFactorsSeparate,
}

/// <summary>One call of the frame; what its arrays hold is given at its <see cref="CapturedOp"/>.</summary>
internal sealed record CapturedCall(CapturedOp Op, int[] Ints, float[] Floats, byte[] Bytes)
{
    public void Write(BinaryWriter w)
    {
        w.Write((byte)Op);
        CapturedFrame.WriteArray(w, Ints);
        CapturedFrame.WriteArray(w, Floats);
        CapturedFrame.WriteArray(w, Bytes);
    }

    public static CapturedCall Read(BinaryReader r) =>
        new((CapturedOp)r.ReadByte(), CapturedFrame.ReadInts(r), CapturedFrame.ReadFloats(r), CapturedFrame.ReadBytes(r));
}

/// <summary>
/// A shader program: its GLSL sources (null for a stage raylib supplied), raylib's table of its locations as the game left
/// it (<see cref="Locations"/>, indexed by raylib's ShaderLocationIndex), and the uniform names the game looked up, so
/// that the replay can find the same uniforms in its own compile of the sources.
/// </summary>
internal sealed record CapturedShader(uint Id, string? VertexSource, string? FragmentSource, int[] Locations, CapturedUniformName[] Uniforms)
{
    public void Write(BinaryWriter w)
    {
        w.Write(Id);
        CapturedFrame.WriteText(w, VertexSource);
        CapturedFrame.WriteText(w, FragmentSource);
        CapturedFrame.WriteArray(w, Locations);
        w.Write(Uniforms.Length);
        foreach (var u in Uniforms)
        {
            w.Write(u.Location);
            w.Write(u.Name);
        }
    }

    public static CapturedShader Read(BinaryReader r)
    {
        uint id = r.ReadUInt32();
        string? vertex = CapturedFrame.ReadText(r);
        string? fragment = CapturedFrame.ReadText(r);
        int[] locations = CapturedFrame.ReadInts(r);
        var uniforms = new CapturedUniformName[r.ReadInt32()];
        for (int i = 0; i < uniforms.Length; i++) uniforms[i] = new CapturedUniformName(r.ReadInt32(), r.ReadString());
        return new CapturedShader(id, vertex, fragment, locations, uniforms);
    }
}

internal readonly record struct CapturedUniformName(int Location, string Name);

internal enum CapturedTextureKind : byte
{
    /// <summary>An image: its pixels are in <see cref="CapturedTexture.Levels"/>.</summary>
    Pixels,

    /// <summary>The colour of a framebuffer the frame draws into: the replay makes it and draws into it itself.</summary>
    RenderColour,

    /// <summary>The depth of a framebuffer the frame draws into (a shadow map): the replay makes it and draws into it itself.</summary>
    RenderDepth,
}

/// <summary>
/// A texture: its size, raylib's pixel format, every mipmap level's pixels (tightly packed, level 0 first; none for a
/// texture the frame renders), and its GL filter and wrap parameters.
/// </summary>
internal sealed record CapturedTexture(uint Id, CapturedTextureKind Kind, int Width, int Height, int Format, byte[][] Levels, int MinFilter, int MagFilter, int WrapS, int WrapT)
{
    public void Write(BinaryWriter w)
    {
        w.Write(Id);
        w.Write((byte)Kind);
        w.Write(Width);
        w.Write(Height);
        w.Write(Format);
        w.Write(Levels.Length);
        foreach (var level in Levels) CapturedFrame.WriteArray(w, level);
        w.Write(MinFilter);
        w.Write(MagFilter);
        w.Write(WrapS);
        w.Write(WrapT);
    }

    public static CapturedTexture Read(BinaryReader r)
    {
        uint id = r.ReadUInt32();
        var kind = (CapturedTextureKind)r.ReadByte();
        int width = r.ReadInt32(), height = r.ReadInt32(), format = r.ReadInt32();
        var levels = new byte[r.ReadInt32()][];
        for (int i = 0; i < levels.Length; i++) levels[i] = CapturedFrame.ReadBytes(r);
        return new CapturedTexture(id, kind, width, height, format, levels, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
    }
}

/// <summary>
/// A framebuffer the frame draws into: its colour texture (0 for none), and its depth, a texture or (as raylib's render
/// textures have it) a renderbuffer of the same size; <see cref="Width"/> and <see cref="Height"/> are its size in pixels.
/// </summary>
internal sealed record CapturedFramebuffer(uint Id, uint ColourTexture, uint DepthTexture, bool DepthIsRenderbuffer, int Width, int Height)
{
    public void Write(BinaryWriter w)
    {
        w.Write(Id);
        w.Write(ColourTexture);
        w.Write(DepthTexture);
        w.Write(DepthIsRenderbuffer);
        w.Write(Width);
        w.Write(Height);
    }

    public static CapturedFramebuffer Read(BinaryReader r) =>
        new(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadBoolean(), r.ReadInt32(), r.ReadInt32());
}

/// <summary>
/// A mesh as its GPU buffers held it: per vertex, positions (3 floats), texture coordinates (2), second texture coordinates
/// (2), normals (3), tangents (4) and colours (4 bytes), each empty when the mesh has none; indices (3 per triangle), empty
/// for a mesh drawn without.
/// </summary>
internal sealed record CapturedMesh(int VertexCount, int TriangleCount, float[] Positions, float[] TexCoords, float[] TexCoords2, float[] Normals, float[] Tangents, byte[] Colours, ushort[] Indices)
{
    public void Write(BinaryWriter w)
    {
        w.Write(VertexCount);
        w.Write(TriangleCount);
        CapturedFrame.WriteArray(w, Positions);
        CapturedFrame.WriteArray(w, TexCoords);
        CapturedFrame.WriteArray(w, TexCoords2);
        CapturedFrame.WriteArray(w, Normals);
        CapturedFrame.WriteArray(w, Tangents);
        CapturedFrame.WriteArray(w, Colours);
        CapturedFrame.WriteArray(w, Indices);
    }

    public static CapturedMesh Read(BinaryReader r) =>
        new(r.ReadInt32(), r.ReadInt32(), CapturedFrame.ReadFloats(r), CapturedFrame.ReadFloats(r), CapturedFrame.ReadFloats(r),
            CapturedFrame.ReadFloats(r), CapturedFrame.ReadFloats(r), CapturedFrame.ReadBytes(r), CapturedFrame.ReadUShorts(r));
}

/// <summary>
/// A material as a draw found it: its shader and raylib's twelve material maps (albedo first, in raylib's MaterialMapIndex
/// order), each a texture id, a colour and a value. The game changes its material's maps between draws, so each distinct
/// state is a material of its own here.
/// </summary>
internal sealed record CapturedMaterial(uint ShaderId, CapturedMap[] Maps)
{
    public const int MapCount = 12;

    public void Write(BinaryWriter w)
    {
        w.Write(ShaderId);
        foreach (var map in Maps)
        {
            w.Write(map.TextureId);
            w.Write(map.Colour);
            w.Write(map.Value);
        }
    }

    public static CapturedMaterial Read(BinaryReader r)
    {
        uint shader = r.ReadUInt32();
        var maps = new CapturedMap[MapCount];
        for (int i = 0; i < maps.Length; i++) maps[i] = new CapturedMap(r.ReadUInt32(), r.ReadInt32(), r.ReadSingle());
        return new CapturedMaterial(shader, maps);
    }

    /// <summary>A key equal for equal materials.</summary>
    public string Key()
    {
        var key = new StringBuilder().Append(ShaderId);
        foreach (var map in Maps) key.Append('|').Append(map.TextureId).Append(',').Append(map.Colour).Append(',').Append(BitConverter.SingleToInt32Bits(map.Value));
        return key.ToString();
    }
}

internal readonly record struct CapturedMap(uint TextureId, int Colour, float Value);

/// <summary>
/// A font: its atlas texture, base size and glyph padding, and per glyph its codepoint, x and y offset and advance
/// (<see cref="Glyphs"/>, 4 ints each) and its rectangle in the atlas (<see cref="Rectangles"/>, 4 floats each).
/// </summary>
internal sealed record CapturedFont(uint TextureId, int BaseSize, int GlyphPadding, int[] Glyphs, float[] Rectangles)
{
    public int GlyphCount => Glyphs.Length / 4;

    public void Write(BinaryWriter w)
    {
        w.Write(TextureId);
        w.Write(BaseSize);
        w.Write(GlyphPadding);
        CapturedFrame.WriteArray(w, Glyphs);
        CapturedFrame.WriteArray(w, Rectangles);
    }

    public static CapturedFont Read(BinaryReader r) =>
        new(r.ReadUInt32(), r.ReadInt32(), r.ReadInt32(), CapturedFrame.ReadInts(r), CapturedFrame.ReadFloats(r));
}
