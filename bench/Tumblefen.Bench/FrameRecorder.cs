/*
 * Keeps a frame in two stages: while it is drawn, the listener methods append calls with copied
 * arguments and note which GPU resources they name; at EndDrawing, Finish reads those resources
 * back and writes the file. Calls refer to meshes, materials and fonts by list position, and to
 * textures, shaders and framebuffers by GL id. Shader sources and uniform names are gathered
 * separately and outlive a frame, while the rest of the tables are emptied after each one. The
 * order is Listen, then Record, then a whole frame on the thread that owns the GL context.
 */
using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Bench;

/// <summary>
/// Records one frame as the game's backend hands it to raylib, into a <see cref="CapturedFrame"/> file. It hears the calls
/// through the backend's door (<see cref="RaylibCalls.Listener"/>) and keeps only arguments: the resources the calls
/// name are read back from the GPU once the frame is over, as they stood then. <see cref="Listen"/> before the window
/// opens: from then on it hears every shader compiled and every uniform looked up, at start or later in the game
/// (<see cref="RaylibCalls.SetUpListener"/>). It hears a frame's calls only when asked (<see cref="Record"/>), for the
/// next frame, which it writes before it stops listening to calls again; so it allocates as it likes.
/// </summary>
internal sealed unsafe class FrameRecorder : IRaylibCallListener
{
    /// <summary>
    /// The number of slots copied from a shader's location array. Locs is a bare pointer that
    /// carries no length, so this constant is what bounds the read in Capture; it has to match the
    /// size raylib allocates.
    /// </summary>
    private const int ShaderLocationCount = 32;

    /// <summary>
    /// Both tables are keyed by shader id and are not cleared by Finish: a shader is usually
    /// compiled long before the frame that uses it, and a later recording needs the same entries
    /// again.
    /// </summary>
    private readonly Dictionary<uint, (string? Vertex, string? Fragment)> _sources = new();
    private readonly Dictionary<uint, SortedDictionary<int, string>> _uniformNames = new();

    /// <summary>
    /// Path and frame together give the state: a path alone means armed and waiting for
    /// BeginDrawing, both mean a frame is being recorded, neither means idle.
    /// </summary>
    private string? _path;
    private CapturedFrame? _frame;
    /// <summary>
    /// Maps a vertex array id to a position in _meshes. Finish copies that list in order, so the
    /// position is also the index in the written frame.
    /// </summary>
    private readonly Dictionary<uint, int> _meshIndex = new();
    private readonly List<Mesh> _meshes = new();
    private readonly Dictionary<string, int> _materialIndex = new();
    private readonly Dictionary<uint, Shader> _shaders = new();
    private readonly List<uint> _textures = new();
    private readonly Dictionary<uint, int> _fontIndex = new();
    private readonly List<Font> _fonts = new();
    private readonly List<uint> _framebuffers = new();

    /// <summary>The last frame written, with its resources.</summary>
    public CapturedFrame? LastFrame { get; private set; }

    /// <summary>Hears the shaders compiled from now on; call before the window opens.</summary>
    public void Listen() => RaylibCalls.SetUpListener = this;

    /// <summary>Records the next frame drawn (from its BeginDrawing to its EndDrawing) into the file at <paramref name="path"/>.</summary>
    public void Record(string path)
    {
        // Nothing is captured yet. If this is called in the middle of a frame, the rest of that
        // frame is dropped, because _frame stays null until the next BeginDrawing. A second call
        // before then just replaces the path.
        _path = path;
        RaylibCalls.Listener = this;
    }

    private bool Recording => _frame is not null;

    /// <summary>
    /// A shader loaded under an id already known replaces the earlier sources. Either source may be
    /// null, and the null is kept.
    /// </summary>
    public void ShaderLoaded(Shader shader, string? vertexSource, string? fragmentSource) => _sources[shader.Id] = (vertexSource, fragmentSource);

    public void ShaderLocationFound(Shader shader, string uniformName, int location)
    {
        // A negative location means the program has no such uniform, so there is no slot to name.
        if (location < 0) return;
        // Sorted by location, so the names are written in ascending order however the game looked
        // them up. Looking up a location again overwrites its name.
        if (!_uniformNames.TryGetValue(shader.Id, out var names)) _uniformNames[shader.Id] = names = new SortedDictionary<int, string>();
        names[location] = uniformName;
    }

    public void BeginDrawing()
    {
        if (_path is null) return;
        _frame = new CapturedFrame();
        Add(CapturedOp.BeginDrawing);
    }

    public void EndDrawing()
    {
        // An EndDrawing without a recorded beginning is the tail of a frame that was under way
        // when Record was called; the listener stays on for the next whole frame.
        if (!Recording) return;
        Add(CapturedOp.EndDrawing);
        // Finish needs _frame and the noted resources, and returns the recorder to idle, so it
        // comes before the listener is removed.
        Finish();
        RaylibCalls.Listener = null;
    }

    /// <summary>
    /// Needs no Recording check, since Add drops calls while no frame is open. The methods that do
    /// check also note a resource, which would otherwise be left in the tables and end up in the
    /// next recorded frame.
    /// </summary>
    public void ClearBackground(Color color) => Add(CapturedOp.ClearBackground, [Pack(color)]);

    /// <summary>
    /// The projection is an enum and goes with the ints; the other ten camera values go with the
    /// floats.
    /// </summary>
    public void BeginMode3D(Camera3D camera) => Add(CapturedOp.BeginMode3D, [(int)camera.Projection], Floats(camera));

    public void EndMode3D() => Add(CapturedOp.EndMode3D);

    public void BeginMode2D(Camera2D camera) =>
        Add(CapturedOp.BeginMode2D, floats: [camera.Offset.X, camera.Offset.Y, camera.Target.X, camera.Target.Y, camera.Rotation, camera.Zoom]);

    public void EndMode2D() => Add(CapturedOp.EndMode2D);

    public void BeginTextureMode(RenderTexture2D target)
    {
        if (!Recording) return;
        // Only the framebuffer is noted here; Finish finds its textures by asking GL for the
        // attachments.
        NoteFramebuffer(target.Id);
        Add(CapturedOp.BeginTextureMode, [(int)target.Id]);
    }

    public void EndTextureMode() => Add(CapturedOp.EndTextureMode);

    public void BeginBlendMode(BlendMode mode) => Add(CapturedOp.BeginBlendMode, [(int)mode]);

    public void EndBlendMode() => Add(CapturedOp.EndBlendMode);

    public void SetShaderValue(Shader shader, int location, ReadOnlySpan<byte> value, ShaderUniformDataType uniformType)
    {
        if (!Recording) return;
        NoteShader(shader);
        // The span is valid only during this call, so its bytes are copied. The uniform type is
        // stored beside them because the bytes alone do not tell how to read them.
        Add(CapturedOp.SetShaderValue, [(int)shader.Id, location, (int)uniformType], bytes: value.ToArray());
    }

    public void SetShaderValueMatrix(Shader shader, int location, Matrix4x4 matrix)
    {
        if (!Recording) return;
        NoteShader(shader);
        Add(CapturedOp.SetShaderValueMatrix, [(int)shader.Id, location], Floats(matrix));
    }

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (!Recording) return;
        // Stores list positions, not ids. The material's maps are read at once, as they sit behind
        // a pointer and may differ by the next draw; the mesh's buffers are read in Finish.
        Add(CapturedOp.DrawMesh, [MeshIndex(mesh), MaterialIndex(material)], Floats(transform));
    }

    public void DrawBillboardPro(Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector3 up, Vector2 size, Vector2 origin, float rotation, Color tint)
    {
        if (!Recording) return;
        NoteTexture(texture.Id);
        // The 25 floats are the camera in 0 to 9, source 10 to 13, position 14 to 16, up 17 to 19,
        // size 20 and 21, origin 22 and 23, and rotation 24. A reader depends on this order, as
        // the values carry no names.
        Add(CapturedOp.DrawBillboardPro, [(int)camera.Projection, (int)texture.Id, Pack(tint)],
        [
            .. Floats(camera), source.X, source.Y, source.Width, source.Height, position.X, position.Y, position.Z,
            up.X, up.Y, up.Z, size.X, size.Y, origin.X, origin.Y, rotation,
        ]);
    }

    public void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom) =>
        Add(CapturedOp.DrawRectangleGradientV, [posX, posY, width, height, Pack(top), Pack(bottom)]);

    public void DrawRectangleRec(Rectangle rectangle, Color color) => Add(CapturedOp.DrawRectangleRec, [Pack(color)], Floats(rectangle));

    public void DrawRectangleRounded(Rectangle rectangle, float roundness, int segments, Color color) =>
        Add(CapturedOp.DrawRectangleRounded, [segments, Pack(color)], [.. Floats(rectangle), roundness]);

    public void DrawRectangleRoundedLinesEx(Rectangle rectangle, float roundness, int segments, float lineThick, Color color) =>
        Add(CapturedOp.DrawRectangleRoundedLinesEx, [segments, Pack(color)], [.. Floats(rectangle), roundness, lineThick]);

    public void DrawRectangleLinesEx(Rectangle rectangle, float lineThick, Color color) =>
        Add(CapturedOp.DrawRectangleLinesEx, [Pack(color)], [.. Floats(rectangle), lineThick]);

    public void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (!Recording) return;
        NoteTexture(texture.Id);
        // Eleven floats: four for the source, four for the destination, two for the origin and the
        // rotation last.
        Add(CapturedOp.DrawTexturePro, [(int)texture.Id, Pack(tint)], [.. Floats(source), .. Floats(dest), origin.X, origin.Y, rotation]);
    }

    public void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        if (!Recording) return;
        // The text is a zero-terminated C string. It is copied because the pointer need not stay
        // valid, and the terminator is left out: "Hi" is stored as two bytes, so whoever passes it
        // to raylib again must add the zero.
        int length = 0;
        while (text[length] != 0) length++;
        Add(CapturedOp.DrawTextEx, [FontIndex(font), Pack(tint)], [position.X, position.Y, fontSize, spacing], new ReadOnlySpan<byte>(text, length).ToArray());
    }

    public void Viewport(int x, int y, int width, int height) => Add(CapturedOp.Viewport, [x, y, width, height]);

    public void SetMatrixProjection(Matrix4x4 projection) => Add(CapturedOp.SetMatrixProjection, floats: Floats(projection));

    /// <summary>
    /// A query, recorded for its place in the call order; the matrix it returns is not kept.
    /// </summary>
    public void GetMatrixModelview() => Add(CapturedOp.GetMatrixModelview);

    public void DrawRenderBatchActive() => Add(CapturedOp.DrawRenderBatchActive);

    public void EnableDepthMask() => Add(CapturedOp.EnableDepthMask);

    public void DisableDepthMask() => Add(CapturedOp.DisableDepthMask);

    public void EnableBackfaceCulling() => Add(CapturedOp.EnableBackfaceCulling);

    public void DisableBackfaceCulling() => Add(CapturedOp.DisableBackfaceCulling);

    public void SetCullFace(int mode) => Add(CapturedOp.SetCullFace, [mode]);

    public void EnableFramebuffer(uint id)
    {
        if (!Recording) return;
        NoteFramebuffer(id);
        Add(CapturedOp.EnableFramebuffer, [(int)id]);
    }

    public void DisableFramebuffer() => Add(CapturedOp.DisableFramebuffer);

    public void ClearScreenBuffers() => Add(CapturedOp.ClearScreenBuffers);

    public void SetTexture(uint id)
    {
        if (!Recording) return;
        // Id 0 names no texture, so it is not noted, but the call itself is still recorded.
        NoteTexture(id);
        Add(CapturedOp.SetTexture, [(int)id]);
    }

    public void Begin(DrawMode mode) => Add(CapturedOp.Begin, [(int)mode]);

    public void End() => Add(CapturedOp.End);

    public void Color4ub(byte r, byte g, byte b, byte a) => Add(CapturedOp.Color4ub, [Pack(new Color(r, g, b, a))]);

    public void TexCoord2f(float x, float y) => Add(CapturedOp.TexCoord2f, floats: [x, y]);

    public void Vertex3f(float x, float y, float z) => Add(CapturedOp.Vertex3f, floats: [x, y, z]);

    public void SetBlendFactorsSeparate(int glSrcRgb, int glDstRgb, int glSrcAlpha, int glDstAlpha, int glEqRgb, int glEqAlpha) =>
        Add(CapturedOp.SetBlendFactorsSeparate, [glSrcRgb, glDstRgb, glSrcAlpha, glDstAlpha, glEqRgb, glEqAlpha]);

    /// <summary>
    /// The one gate for calls: with no open frame the null-conditional skips the whole expression.
    /// Missing argument arrays become empty ones, so a stored call has no null arrays.
    /// </summary>
    private void Add(CapturedOp op, int[]? ints = null, float[]? floats = null, byte[]? bytes = null) =>
        _frame?.Calls.Add(new CapturedCall(op, ints ?? [], floats ?? [], bytes ?? []));

    /// <summary>
    /// Red is the lowest byte and alpha the highest: (1, 2, 3, 255) gives 0xFF030201. An alpha of
    /// 128 or more makes the int negative, so unpacking must mask each byte after shifting.
    /// </summary>
    private static int Pack(Color color) => color.R | color.G << 8 | color.B << 16 | color.A << 24;

    private static float[] Floats(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    private static float[] Floats(Camera3D c) =>
        [c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z, c.FovY];

    private static float[] Floats(Rectangle r) => [r.X, r.Y, r.Width, r.Height];

    private void NoteTexture(uint id)
    {
        if (id != 0 && !_textures.Contains(id)) _textures.Add(id);
    }

    private void NoteFramebuffer(uint id)
    {
        // Framebuffer 0 is the window's own and has no attachments to recreate.
        if (id != 0 && !_framebuffers.Contains(id)) _framebuffers.Add(id);
    }

    private void NoteShader(Shader shader) => _shaders.TryAdd(shader.Id, shader);

    private int MeshIndex(Mesh mesh)
    {
        // Meshes sharing a vertex array id share one entry. A new one takes the current count as
        // its index, so the third distinct mesh gets 2.
        if (_meshIndex.TryGetValue(mesh.VaoId, out int index)) return index;
        _meshIndex[mesh.VaoId] = index = _meshes.Count;
        _meshes.Add(mesh);
        return index;
    }

    private int MaterialIndex(Material material)
    {
        NoteShader(material.Shader);
        var maps = new CapturedMap[CapturedMaterial.MapCount];
        for (int i = 0; i < maps.Length; i++)
        {
            var map = material.Maps[i];
            maps[i] = new CapturedMap(map.Texture.Id, Pack(map.Color), map.Value);
            NoteTexture(map.Texture.Id);
        }
        var captured = new CapturedMaterial(material.Shader.Id, maps);
        // Materials are matched by a key made from the captured copy, not by pointer, so a
        // material altered between two draws can get an entry of its own.
        string key = captured.Key();
        if (_materialIndex.TryGetValue(key, out int index)) return index;
        // Materials go straight into the frame's list, so this must run only while a frame is
        // open; DrawMesh checks that first.
        _materialIndex[key] = index = _frame!.Materials.Count;
        _frame.Materials.Add(captured);
        return index;
    }

    private int FontIndex(Font font)
    {
        // A font is known by its atlas texture, so fonts sharing an atlas share the entry of the
        // first one seen.
        if (_fontIndex.TryGetValue(font.Texture.Id, out int index)) return index;
        NoteTexture(font.Texture.Id);
        _fontIndex[font.Texture.Id] = index = _fonts.Count;
        _fonts.Add(font);
        return index;
    }

    // The frame is drawn: read back what its calls named, write the file, and forget the frame.
    private void Finish()
    {
        var frame = _frame!;
        frame.Width = Raylib.GetRenderWidth();
        frame.Height = Raylib.GetRenderHeight();
        frame.Multisampled = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        frame.DefaultTextureId = Rlgl.GetTextureIdDefault();
        frame.DefaultShaderId = Rlgl.GetShaderIdDefault();

        // What the frame draws into, the replay makes and draws into itself; everything else is copied.
        var rendered = new Dictionary<uint, CapturedTextureKind>();
        foreach (uint id in _framebuffers)
        {
            var attached = GlReadback.AttachmentsOf(id);
            // The size comes from the colour texture, or from the depth texture if there is no
            // colour. With colour 0 and depth texture 9, texture 9 is measured; with only a depth
            // renderbuffer there is no texture to measure, and width and height stay 0.
            uint sized = attached.ColourTexture != 0 ? attached.ColourTexture : attached.DepthIsRenderbuffer ? 0 : attached.Depth;
            var (width, height, _, _) = sized != 0 ? GlReadback.Describe(sized) : default;
            uint depthTexture = attached.DepthIsRenderbuffer ? 0 : attached.Depth;
            frame.Framebuffers.Add(new CapturedFramebuffer(id, attached.ColourTexture, depthTexture, attached.DepthIsRenderbuffer && attached.Depth != 0, width, height));
            if (attached.ColourTexture != 0) rendered[attached.ColourTexture] = CapturedTextureKind.RenderColour;
            if (depthTexture != 0) rendered[depthTexture] = CapturedTextureKind.RenderDepth;
        }
        // An attachment may never be sampled by a call, yet the framebuffer entry names its id, so
        // it needs a texture entry too. This must come before the loop over _textures.
        foreach (uint id in rendered.Keys) NoteTexture(id);
        foreach (uint id in _textures)
        {
            // Raylib creates this texture itself; its id, stored in the frame, is enough to
            // recognise it.
            if (id == frame.DefaultTextureId) continue;
            var (width, height, format, isDepth) = GlReadback.Describe(id);
            var kind = rendered.GetValueOrDefault(id, CapturedTextureKind.Pixels);
            // Only textures whose pixels must be copied are held to this. It throws before the
            // file is created, so a failure here leaves no partial file.
            if (kind == CapturedTextureKind.Pixels && (isDepth || format == 0))
            {
                throw new InvalidOperationException($"Texture {id} is sampled but neither drawn in the frame nor of a format that can be copied.");
            }
            // A texture the frame renders into gets no pixel levels, only its size, format and
            // sampling parameters.
            var levels = kind == CapturedTextureKind.Pixels ? GlReadback.Levels(id, format) : [];
            frame.Textures.Add(new CapturedTexture(id, kind, width, height, (int)format, levels,
                GlReadback.Parameter(id, GlReadback.MinFilter), GlReadback.Parameter(id, GlReadback.MagFilter),
                GlReadback.Parameter(id, GlReadback.WrapS), GlReadback.Parameter(id, GlReadback.WrapT)));
        }
        foreach (var shader in _shaders.Values) frame.Shaders.Add(Capture(shader, frame.DefaultShaderId));
        // Meshes and fonts must be added in list order, because the recorded calls already hold
        // their positions.
        foreach (var mesh in _meshes) frame.Meshes.Add(Capture(mesh));
        foreach (var font in _fonts) frame.Fonts.Add(Capture(font));

        using (var file = File.Create(_path!)) frame.Write(file);
        LastFrame = frame;
        // Back to idle. The tables below hold ids and positions that mean something only within
        // this frame; left in place, they would give the next frame indices into lists it does not
        // have.
        _frame = null;
        _path = null;
        _meshIndex.Clear();
        _meshes.Clear();
        _materialIndex.Clear();
        _shaders.Clear();
        _textures.Clear();
        _fontIndex.Clear();
        _fonts.Clear();
        _framebuffers.Clear();
    }

    private CapturedShader Capture(Shader shader, uint defaultShader)
    {
        var locations = new int[ShaderLocationCount];
        for (int i = 0; i < locations.Length; i++) locations[i] = shader.Locs[i];
        // The default shader is compiled by raylib itself, so it is stored without sources or
        // names, and this test must come before the lookup that throws for unknown shaders.
        if (shader.Id == defaultShader) return new CapturedShader(shader.Id, null, null, locations, []);
        if (!_sources.TryGetValue(shader.Id, out var sources))
        {
            throw new InvalidOperationException($"Shader {shader.Id} was compiled unheard: before the recorder listened (listen before the window opens), or not through RaylibCalls.");
        }
        // A shader with no uniform lookup heard gets an empty list, which is not an error.
        var names = _uniformNames.TryGetValue(shader.Id, out var found) ? found.Select(n => new CapturedUniformName(n.Key, n.Value)).ToArray() : [];
        return new CapturedShader(shader.Id, sources.Vertex, sources.Fragment, locations, names);
    }

    private static CapturedMesh Capture(Mesh mesh)
    {
        // These counts set the size of each read. A quad with 4 vertices and 2 triangles gives 12
        // position floats, 8 per texture coordinate set, 16 colour bytes and 6 indices of 2 bytes
        // each. A buffer id of 0 means the mesh lacks that attribute, which becomes an empty
        // array.
        int vertices = mesh.VertexCount, triangles = mesh.TriangleCount;
        uint* buffers = mesh.VboId;
        return new CapturedMesh(vertices, triangles,
            Floats(buffers[Mesh.VboIdIndexVertices], vertices * 3),
            Floats(buffers[Mesh.VboIdIndexTexCoords], vertices * 2),
            Floats(buffers[Mesh.VboIdIndexTexCoords2], vertices * 2),
            Floats(buffers[Mesh.VboIdIndexNormals], vertices * 3),
            Floats(buffers[Mesh.VboIdIndexTangents], vertices * 4),
            buffers[Mesh.VboIdIndexColors] != 0 ? GlReadback.Buffer(buffers[Mesh.VboIdIndexColors], vertices * 4) : [],
            buffers[Mesh.VboIdIndexIndices] != 0 ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(GlReadback.Buffer(buffers[Mesh.VboIdIndexIndices], triangles * 3 * 2)).ToArray() : []);
    }

    /// <summary>
    /// The count is in floats, and the readback is asked for four bytes each.
    /// </summary>
    private static float[] Floats(uint buffer, int count) =>
        buffer != 0 ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(GlReadback.Buffer(buffer, count * 4)).ToArray() : [];

    private static CapturedFont Capture(Font font)
    {
        // Both arrays hold four values per glyph, so glyph 2 fills slots 8 to 11 in each, and the
        // same slot range describes the same glyph.
        var glyphs = new int[font.GlyphCount * 4];
        var rectangles = new float[font.GlyphCount * 4];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            (glyphs[4 * i], glyphs[4 * i + 1], glyphs[4 * i + 2], glyphs[4 * i + 3]) = (glyph.Value, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX);
            var r = font.Recs[i];
            (rectangles[4 * i], rectangles[4 * i + 1], rectangles[4 * i + 2], rectangles[4 * i + 3]) = (r.X, r.Y, r.Width, r.Height);
        }
        // Only the atlas texture's id is stored; its pixels are written with the textures, since
        // FontIndex noted it.
        return new CapturedFont(font.Texture.Id, font.BaseSize, font.GlyphPadding, glyphs, rectangles);
    }
}
