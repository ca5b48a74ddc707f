/*
 * Rebuilds the GPU resources of a captured frame in this process and makes its raylib calls again.
 * The constructor runs in dependency order: shaders, pixel textures and framebuffers first, then
 * the meshes, materials and fonts, and last the calls, whose captured ids are looked up in the
 * dictionaries filled before. Drawing then needs no lookup by captured id, only a walk over the
 * prepared array through one switch. Uniform values, text and glyph tables sit in unmanaged memory
 * because the prepared calls and fonts hold raw addresses. The raylib window must be open from
 * construction until disposal, and nothing may be drawn after disposal.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblefen.Bench;
using static Raylib_cs.Raylib;

namespace Tumblefen.Bench.Replay;

/// <summary>
/// A captured frame made ready to draw: its shaders compiled from their sources, its meshes and textures uploaded, its
/// framebuffers, materials and fonts made, and every call turned into a ready-made struct whose arguments name this
/// process's copies. <see cref="Draw"/> then makes the calls, one after the other, allocating nothing.
/// </summary>
internal sealed unsafe class FrameReplay : IDisposable
{
    /// <summary>
    /// Array order is the order of the captured calls, and drawing depends on it, since state calls
    /// affect the draws after them.
    /// </summary>
    private readonly Call[] _calls;
    private readonly Mesh[] _meshes;
    private readonly Material[] _materials;
    private readonly Font[] _fonts;
    /// <summary>
    /// The keys here and in the next three dictionaries are ids from the captured process; the
    /// values belong to this one. The two may share a number without meaning the same object.
    /// </summary>
    private readonly Dictionary<uint, Shader> _shaders = new();
    /// <summary>
    /// Per captured shader id, the uniform location in the game's program mapped to the location of
    /// the same name here.
    /// </summary>
    private readonly Dictionary<uint, Dictionary<int, int>> _locations = new();
    /// <summary>
    /// Holds uploaded images, raylib's default texture, and the colour and sampled depth textures
    /// of the framebuffers, so a draw finds a rendered texture the same way as an image.
    /// </summary>
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly Dictionary<uint, RenderTexture2D> _targets = new();
    /// <summary>
    /// Owns the unmanaged blocks that prepared calls and fonts point into; they are freed together
    /// in Dispose.
    /// </summary>
    private readonly List<nint> _native = new();
    /// <summary>
    /// The captured id of the default shader, kept so that Dispose can leave raylib's own shader
    /// alone.
    /// </summary>
    private readonly uint _defaultShader;

    public FrameReplay(CapturedFrame frame)
    {
        _defaultShader = frame.DefaultShaderId;
        // The captured default id leads to this process's default texture, so draws that name it
        // need no special case.
        _textures[frame.DefaultTextureId] = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var shader in frame.Shaders) LoadShader(shader, frame.DefaultShaderId);
        // Throws if two captured textures share an id.
        var textures = frame.Textures.ToDictionary(t => t.Id);
        foreach (var texture in frame.Textures)
        {
            // Textures of the other kinds have no pixels to upload; MakeTarget creates them along
            // with their framebuffers.
            if (texture.Kind == CapturedTextureKind.Pixels) _textures[texture.Id] = Upload(texture);
        }
        // Must come before the materials, fonts and calls, which may refer to a texture that a
        // framebuffer renders.
        foreach (var framebuffer in frame.Framebuffers) MakeTarget(framebuffer, textures);
        _meshes = frame.Meshes.Select(Upload).ToArray();
        _materials = frame.Materials.Select(MakeMaterial).ToArray();
        _fonts = frame.Fonts.Select(MakeFont).ToArray();
        // Comes last because Prepare resolves names through what was built above. A call naming an
        // unknown shader, texture or framebuffer therefore throws here and not in the middle of a
        // measured frame.
        _calls = frame.Calls.Select(Prepare).ToArray();
    }

    /// <summary>Draws the frame: every call, BeginDrawing to EndDrawing.</summary>
    public void Draw()
    {
        var calls = _calls;
        // Passing the element by reference avoids copying the large Call struct for each call.
        for (int i = 0; i < calls.Length; i++) Make(ref calls[i]);
    }

    /// <summary>Draws the frame and saves it as a PNG, read back just before it would be presented, as the game saves its own.</summary>
    public bool SaveScreenshot(string path)
    {
        for (int i = 0; i < _calls.Length; i++)
        {
            // The loop stops at the first EndDrawing, the last moment at which the finished
            // picture is still in the back buffer.
            if (_calls[i].Op == CapturedOp.EndDrawing)
            {
                // raylib gathers 2D drawing into a batch. Without this flush, shapes and text
                // still waiting there would be missing from the picture read back.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                bool saved = ExportImage(image, path);
                UnloadImage(image);
                // The frame is still ended after the read, as it would be in Draw; the return
                // value only tells whether the export worked.
                EndDrawing();
                return saved;
            }
            Make(ref _calls[i]);
        }
        // Reached when the capture holds no EndDrawing, in which case no file is written.
        return false;
    }

    /// <summary>
    /// Makes one prepared call. The fields read in each case must match those Prepare fills for the
    /// same operation, so a change to one switch needs the same change in the other.
    /// </summary>
    private void Make(ref Call c)
    {
        switch (c.Op)
        {
            case CapturedOp.BeginDrawing: BeginDrawing(); break;
            case CapturedOp.EndDrawing: EndDrawing(); break;
            case CapturedOp.ClearBackground: ClearBackground(c.Colour); break;
            case CapturedOp.BeginMode3D: BeginMode3D(c.Camera); break;
            case CapturedOp.EndMode3D: EndMode3D(); break;
            case CapturedOp.BeginMode2D: BeginMode2D(c.Camera2D); break;
            case CapturedOp.EndMode2D: EndMode2D(); break;
            case CapturedOp.BeginTextureMode: BeginTextureMode(c.Target); break;
            case CapturedOp.EndTextureMode: EndTextureMode(); break;
            case CapturedOp.BeginBlendMode: BeginBlendMode((BlendMode)c.I0); break;
            case CapturedOp.EndBlendMode: EndBlendMode(); break;
            // The location has already been translated to this process's program, and Data points
            // at the captured bytes of the value.
            case CapturedOp.SetShaderValue: SetShaderValue(c.Shader, c.I0, (void*)c.Data, (ShaderUniformDataType)c.I1); break;
            case CapturedOp.SetShaderValueMatrix: SetShaderValueMatrix(c.Shader, c.I0, c.Matrix); break;
            // Meshes and materials are named by table index, not by GL id, so the captured numbers
            // index these arrays directly.
            case CapturedOp.DrawMesh: DrawMesh(_meshes[c.I0], _materials[c.I1], c.Matrix); break;
            case CapturedOp.DrawBillboardPro:
                DrawBillboardPro(c.Camera, c.Texture, c.Rectangle, c.Position, c.Up, c.Size, c.Origin, c.Rotation, c.Colour);
                break;
            case CapturedOp.DrawRectangleGradientV: DrawRectangleGradientV(c.I0, c.I1, c.I2, c.I3, c.Colour, c.Colour2); break;
            case CapturedOp.DrawRectangleRec: DrawRectangleRec(c.Rectangle, c.Colour); break;
            case CapturedOp.DrawRectangleRounded: DrawRectangleRounded(c.Rectangle, c.Roundness, c.I0, c.Colour); break;
            case CapturedOp.DrawRectangleRoundedLinesEx: DrawRectangleRoundedLinesEx(c.Rectangle, c.Roundness, c.I0, c.Thickness, c.Colour); break;
            case CapturedOp.DrawRectangleLinesEx: DrawRectangleLinesEx(c.Rectangle, c.Thickness, c.Colour); break;
            case CapturedOp.DrawTexturePro: DrawTexturePro(c.Texture, c.Rectangle, c.Rectangle2, c.Origin, c.Rotation, c.Colour); break;
            // Size carries two unrelated numbers here: X is the font size and Y the spacing.
            case CapturedOp.DrawTextEx: DrawTextEx(_fonts[c.I0], (sbyte*)c.Data, c.Position2D, c.Size.X, c.Size.Y, c.Colour); break;
            case CapturedOp.Viewport: Rlgl.Viewport(c.I0, c.I1, c.I2, c.I3); break;
            case CapturedOp.SetMatrixProjection: Rlgl.SetMatrixProjection(c.Matrix); break;
            // The returned matrix is dropped; the call is made only because the captured frame
            // made it.
            case CapturedOp.GetMatrixModelview: Rlgl.GetMatrixModelview(); break;
            case CapturedOp.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
            case CapturedOp.EnableDepthMask: Rlgl.EnableDepthMask(); break;
            case CapturedOp.DisableDepthMask: Rlgl.DisableDepthMask(); break;
            case CapturedOp.EnableBackfaceCulling: Rlgl.EnableBackfaceCulling(); break;
            case CapturedOp.DisableBackfaceCulling: Rlgl.DisableBackfaceCulling(); break;
            case CapturedOp.SetCullFace: Rlgl.SetCullFace(c.I0); break;
            case CapturedOp.EnableFramebuffer: Rlgl.EnableFramebuffer(c.Id); break;
            case CapturedOp.DisableFramebuffer: Rlgl.DisableFramebuffer(); break;
            case CapturedOp.ClearScreenBuffers: Rlgl.ClearScreenBuffers(); break;
            case CapturedOp.SetTexture: Rlgl.SetTexture(c.Id); break;
            case CapturedOp.Begin: Rlgl.Begin((DrawMode)c.I0); break;
            case CapturedOp.End: Rlgl.End(); break;
            case CapturedOp.Color4ub: Rlgl.Color4ub(c.Colour.R, c.Colour.G, c.Colour.B, c.Colour.A); break;
            case CapturedOp.TexCoord2f: Rlgl.TexCoord2f(c.Position.X, c.Position.Y); break;
            case CapturedOp.Vertex3f: Rlgl.Vertex3f(c.Position.X, c.Position.Y, c.Position.Z); break;
            case CapturedOp.SetBlendFactorsSeparate: Rlgl.SetBlendFactorsSeparate(c.I0, c.I1, c.I2, c.I3, c.I4, c.I5); break;
            // Prepare lets an unknown operation through with only Op set, so a capture containing
            // one loads and then fails on its first draw.
            default: throw new InvalidDataException($"A call this replay does not know: {c.Op}.");
        }
    }

    // One call's arguments, resolved; which fields a call uses is read off in Make.
    private struct Call
    {
        public CapturedOp Op;
        /// <summary>
        /// General integer arguments whose meaning depends on Op: I0 is a uniform location for a
        /// shader value, a mesh index for DrawMesh and a segment count for a rounded rectangle.
        /// </summary>
        public int I0, I1, I2, I3, I4, I5;
        public uint Id;
        public Color Colour, Colour2;
        public Shader Shader;
        public Texture2D Texture;
        public RenderTexture2D Target;
        public Camera3D Camera;
        public Camera2D Camera2D;
        public Matrix4x4 Matrix;
        public Rectangle Rectangle, Rectangle2;
        public Vector3 Position, Up;
        public Vector2 Position2D, Size, Origin;
        public float Rotation, Roundness, Thickness;
        /// <summary>
        /// Address of a block owned by _native, valid until Dispose. Other operations leave it
        /// zero.
        /// </summary>
        public nint Data;
    }

    /// <summary>
    /// Turns a captured call into its resolved form. Operations without arguments match no case and
    /// keep only Op.
    /// </summary>
    private Call Prepare(CapturedCall captured)
    {
        // The positions read from these arrays follow the layout documented at each CapturedOp; an
        // array shorter than its layout throws while the replay is being built.
        int[] i = captured.Ints;
        float[] f = captured.Floats;
        var c = new Call { Op = captured.Op };
        switch (captured.Op)
        {
            case CapturedOp.ClearBackground:
            case CapturedOp.Color4ub:
                c.Colour = Unpack(i[0]);
                break;
            case CapturedOp.BeginMode3D:
                c.Camera = Camera(f, 0, i[0]);
                break;
            case CapturedOp.BeginMode2D:
                c.Camera2D = new Camera2D { Offset = new Vector2(f[0], f[1]), Target = new Vector2(f[2], f[3]), Rotation = f[4], Zoom = f[5] };
                break;
            case CapturedOp.BeginTextureMode:
                c.Target = _targets[(uint)i[0]];
                break;
            case CapturedOp.BeginBlendMode:
            case CapturedOp.SetCullFace:
            case CapturedOp.Begin:
                c.I0 = i[0];
                break;
            case CapturedOp.SetShaderValue:
                c.Shader = _shaders[(uint)i[0]];
                (c.I0, c.I1) = (Location((uint)i[0], i[1]), i[2]);
                // The bytes are passed on as raw data whose length raylib derives from the uniform
                // type, so no closing zero is needed.
                c.Data = Native(captured.Bytes, terminate: false);
                break;
            case CapturedOp.SetShaderValueMatrix:
                c.Shader = _shaders[(uint)i[0]];
                // The second int is the game's location, which need not be the same number in the
                // program compiled here.
                c.I0 = Location((uint)i[0], i[1]);
                c.Matrix = Matrix(f, 0);
                break;
            case CapturedOp.DrawMesh:
                (c.I0, c.I1) = (i[0], i[1]);
                c.Matrix = Matrix(f, 0);
                break;
            case CapturedOp.DrawBillboardPro:
                c.Camera = Camera(f, 0, i[0]);
                c.Texture = _textures[(uint)i[1]];
                c.Colour = Unpack(i[2]);
                // The camera takes f[0] to f[9], so the source rectangle starts at 10; position,
                // up, size, origin and rotation follow, ending at f[24], 25 floats in all.
                c.Rectangle = new Rectangle(f[10], f[11], f[12], f[13]);
                c.Position = new Vector3(f[14], f[15], f[16]);
                c.Up = new Vector3(f[17], f[18], f[19]);
                c.Size = new Vector2(f[20], f[21]);
                c.Origin = new Vector2(f[22], f[23]);
                c.Rotation = f[24];
                break;
            case CapturedOp.DrawRectangleGradientV:
                (c.I0, c.I1, c.I2, c.I3) = (i[0], i[1], i[2], i[3]);
                (c.Colour, c.Colour2) = (Unpack(i[4]), Unpack(i[5]));
                break;
            case CapturedOp.DrawRectangleRec:
                c.Colour = Unpack(i[0]);
                c.Rectangle = new Rectangle(f[0], f[1], f[2], f[3]);
                break;
            case CapturedOp.DrawRectangleRounded:
            case CapturedOp.DrawRectangleRoundedLinesEx:
                (c.I0, c.Colour) = (i[0], Unpack(i[1]));
                c.Rectangle = new Rectangle(f[0], f[1], f[2], f[3]);
                c.Roundness = f[4];
                // The two operations share this case: the filled shape has 5 floats, the outline a
                // sixth for its line thickness.
                if (f.Length > 5) c.Thickness = f[5];
                break;
            case CapturedOp.DrawRectangleLinesEx:
                c.Colour = Unpack(i[0]);
                c.Rectangle = new Rectangle(f[0], f[1], f[2], f[3]);
                c.Thickness = f[4];
                break;
            case CapturedOp.DrawTexturePro:
                (c.Texture, c.Colour) = (_textures[(uint)i[0]], Unpack(i[1]));
                c.Rectangle = new Rectangle(f[0], f[1], f[2], f[3]);
                c.Rectangle2 = new Rectangle(f[4], f[5], f[6], f[7]);
                c.Origin = new Vector2(f[8], f[9]);
                c.Rotation = f[10];
                break;
            case CapturedOp.DrawTextEx:
                (c.I0, c.Colour) = (i[0], Unpack(i[1]));
                c.Position2D = new Vector2(f[0], f[1]);
                c.Size = new Vector2(f[2], f[3]);
                // DrawTextEx reads up to a zero byte, which the captured text does not include, so
                // one is added.
                c.Data = Native(captured.Bytes, terminate: true);
                break;
            case CapturedOp.Viewport:
                (c.I0, c.I1, c.I2, c.I3) = (i[0], i[1], i[2], i[3]);
                break;
            case CapturedOp.SetMatrixProjection:
                c.Matrix = Matrix(f, 0);
                break;
            case CapturedOp.EnableFramebuffer:
                // Only the GL id is needed here, unlike BeginTextureMode, which takes the whole
                // render texture.
                c.Id = _targets[(uint)i[0]].Id;
                break;
            case CapturedOp.SetTexture:
                // Zero stands for no texture and is passed on without a lookup.
                c.Id = i[0] == 0 ? 0 : _textures[(uint)i[0]].Id;
                break;
            case CapturedOp.TexCoord2f:
                // Make reads only X and Y for this operation; the zero merely fills the vector.
                c.Position = new Vector3(f[0], f[1], 0f);
                break;
            case CapturedOp.Vertex3f:
                c.Position = new Vector3(f[0], f[1], f[2]);
                break;
            case CapturedOp.SetBlendFactorsSeparate:
                (c.I0, c.I1, c.I2, c.I3, c.I4, c.I5) = (i[0], i[1], i[2], i[3], i[4], i[5]);
                break;
        }
        return c;
    }

    // The shader, compiled here from the game's sources, with raylib's location table set as the game set its own: a
    // location the game looked up by name is looked up here by the same name.
    private void LoadShader(CapturedShader captured, uint defaultShader)
    {
        var map = new Dictionary<int, int>();
        // Registered before the early return, so the default shader also has a map. Its map stays
        // empty, and Location then returns its locations unchanged.
        _locations[captured.Id] = map;
        if (captured.Id == defaultShader)
        {
            // raylib already has this shader, so the entry borrows its id and location table, and
            // Dispose must not unload it.
            _shaders[captured.Id] = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            return;
        }
        var shader = LoadShaderFromMemory(captured.VertexSource, captured.FragmentSource);
        if (!IsShaderValid(shader)) throw new InvalidDataException($"Shader {captured.Id} of the capture does not compile here.");
        // A name that this compile does not have as an active uniform yields -1, which GL ignores
        // when a value is set.
        foreach (var uniform in captured.Uniforms) map[uniform.Location] = GetShaderLocation(shader, uniform.Name);
        for (int slot = 0; slot < captured.Locations.Length; slot++)
        {
            // If slot 5 held location 7 in the game and the uniform recorded at 7 is at 3 here,
            // slot 5 becomes 3. A slot whose location is not in the map keeps what raylib assigned
            // when it compiled the shader.
            if (map.TryGetValue(captured.Locations[slot], out int location)) shader.Locs[slot] = location;
        }
        _shaders[captured.Id] = shader;
    }

    /// <summary>
    /// Translates a game location for a shader that LoadShader has registered. A location with no
    /// recorded name is returned as it is.
    /// </summary>
    private int Location(uint shader, int gameLocation) =>
        _locations[shader].TryGetValue(gameLocation, out int location) ? location : gameLocation;

    private static Texture2D Upload(CapturedTexture captured)
    {
        // raylib expects the mipmap levels in one block, largest first, and works out where each
        // begins from the size and format, so the levels are joined without gaps.
        var all = captured.Levels.SelectMany(level => level).ToArray();
        uint id;
        // The array is pinned only for the call, which is enough because GL has taken its copy of
        // the pixels when it returns.
        fixed (byte* pixels = all) id = Rlgl.LoadTexture(pixels, captured.Width, captured.Height, (PixelFormat)captured.Format, captured.Levels.Length);
        if (id == 0) throw new InvalidDataException($"Texture {captured.Id} of the capture could not be uploaded.");
        // Must follow the upload, because LoadTexture sets filter and wrap values of its own.
        SetParameters(id, captured);
        return new Texture2D { Id = id, Width = captured.Width, Height = captured.Height, Mipmaps = captured.Levels.Length, Format = (PixelFormat)captured.Format };
    }

    private static void SetParameters(uint id, CapturedTexture captured)
    {
        // GL's identifiers for the four texture parameters; the captured values are GL enums too
        // and are passed on without conversion.
        const int minFilter = 0x2801, magFilter = 0x2800, wrapS = 0x2802, wrapT = 0x2803;
        Rlgl.TextureParameters(id, minFilter, captured.MinFilter);
        Rlgl.TextureParameters(id, magFilter, captured.MagFilter);
        Rlgl.TextureParameters(id, wrapS, captured.WrapS);
        Rlgl.TextureParameters(id, wrapT, captured.WrapT);
    }

    // A framebuffer of the frame, made here the way raylib makes them, with textures of the same size and parameters.
    private void MakeTarget(CapturedFramebuffer captured, Dictionary<uint, CapturedTexture> textures)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        var target = new RenderTexture2D { Id = framebuffer };
        if (captured.ColourTexture != 0)
        {
            var colour = textures[captured.ColourTexture];
            // A captured format of 0 falls back to 8-bit RGBA.
            var format = colour.Format != 0 ? (PixelFormat)colour.Format : PixelFormat.UncompressedR8G8B8A8;
            // Null pixels reserve storage without filling it; the contents come from the frame's
            // own drawing.
            uint id = Rlgl.LoadTexture(null, captured.Width, captured.Height, format, 1);
            SetParameters(id, colour);
            Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            target.Texture = new Texture2D { Id = id, Width = captured.Width, Height = captured.Height, Mipmaps = 1, Format = format };
            // From here on, a material or draw that names the captured colour texture samples this
            // live target.
            _textures[captured.ColourTexture] = target.Texture;
        }
        if (captured.DepthTexture != 0 || captured.DepthIsRenderbuffer)
        {
            // The last argument chooses between a renderbuffer and a depth texture, and the
            // attachment type below must agree with it.
            uint id = Rlgl.LoadTextureDepth(captured.Width, captured.Height, captured.DepthIsRenderbuffer);
            Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.Depth,
                captured.DepthIsRenderbuffer ? FramebufferAttachTextureType.Renderbuffer : FramebufferAttachTextureType.Texture2D, 0);
            target.Depth = new Texture2D { Id = id, Width = captured.Width, Height = captured.Height, Mipmaps = 1 };
            // A renderbuffer cannot be sampled, so it has no filter or wrap parameters and gets no
            // entry among the textures.
            if (!captured.DepthIsRenderbuffer)
            {
                SetParameters(id, textures[captured.DepthTexture]);
                _textures[captured.DepthTexture] = target.Depth;
            }
        }
        // Checked after both attachments are in place, since completeness depends on them.
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidDataException($"Framebuffer {captured.Id} of the capture cannot be made here.");
        _targets[captured.Id] = target;
    }

    private static Mesh Upload(CapturedMesh captured)
    {
        // The two counts set the size of each buffer allocated below, and a captured array must
        // fit its buffer: 24 vertices give room for 72 position floats, 12 triangles for 36
        // indices. Each span takes its length from the captured array, not from the buffer.
        var mesh = new Mesh(captured.VertexCount, captured.TriangleCount);
        // An empty array leaves the mesh's pointer null, which tells UploadMesh that the attribute
        // is absent. The blocks below work the same way.
        if (captured.Positions.Length > 0)
        {
            mesh.AllocVertices();
            captured.Positions.CopyTo(new Span<float>(mesh.Vertices, captured.Positions.Length));
        }
        if (captured.TexCoords.Length > 0)
        {
            mesh.AllocTexCoords();
            captured.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, captured.TexCoords.Length));
        }
        if (captured.TexCoords2.Length > 0)
        {
            mesh.AllocTexCoords2();
            captured.TexCoords2.CopyTo(new Span<float>(mesh.TexCoords2, captured.TexCoords2.Length));
        }
        if (captured.Normals.Length > 0)
        {
            mesh.AllocNormals();
            captured.Normals.CopyTo(new Span<float>(mesh.Normals, captured.Normals.Length));
        }
        if (captured.Tangents.Length > 0)
        {
            mesh.AllocTangents();
            captured.Tangents.CopyTo(new Span<float>(mesh.Tangents, captured.Tangents.Length));
        }
        if (captured.Colours.Length > 0)
        {
            mesh.AllocColors();
            captured.Colours.CopyTo(new Span<byte>(mesh.Colors, captured.Colours.Length));
        }
        if (captured.Indices.Length > 0)
        {
            mesh.AllocIndices();
            captured.Indices.CopyTo(new Span<ushort>(mesh.Indices, captured.Indices.Length));
        }
        // False asks for static buffers, as the replay does not change a mesh after upload. The
        // CPU arrays stay with the mesh until UnloadMesh frees them.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private Material MakeMaterial(CapturedMaterial captured)
    {
        // Gives each material a map array of its own, while the shader and textures put into it
        // are shared with others.
        var material = LoadMaterialDefault();
        material.Shader = _shaders[captured.ShaderId];
        for (int i = 0; i < captured.Maps.Length; i++)
        {
            var map = captured.Maps[i];
            // Id 0 means the map has no texture; a default struct keeps id 0, and DrawMesh binds
            // nothing for it.
            material.Maps[i].Texture = map.TextureId == 0 ? default : _textures[map.TextureId];
            material.Maps[i].Color = Unpack(map.Colour);
            material.Maps[i].Value = map.Value;
        }
        return material;
    }

    private Font MakeFont(CapturedFont captured)
    {
        int count = captured.GlyphCount;
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        // Recorded for Dispose, which frees these arrays directly. The font itself is not unloaded
        // through raylib, because its atlas belongs to the texture dictionary.
        _native.Add((nint)glyphs);
        _native.Add((nint)recs);
        for (int k = 0; k < count; k++)
        {
            int[] g = captured.Glyphs;
            // Four ints per glyph: glyph 2 reads entries 8 to 11 here, and the same positions in
            // the rectangle array below. The glyph's own image stays empty, as text is drawn from
            // the atlas.
            glyphs[k] = new GlyphInfo { Value = g[4 * k], OffsetX = g[4 * k + 1], OffsetY = g[4 * k + 2], AdvanceX = g[4 * k + 3] };
            float[] r = captured.Rectangles;
            recs[k] = new Rectangle(r[4 * k], r[4 * k + 1], r[4 * k + 2], r[4 * k + 3]);
        }
        return new Font { BaseSize = captured.BaseSize, GlyphCount = count, GlyphPadding = captured.GlyphPadding, Texture = _textures[captured.TextureId], Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// Copies bytes to unmanaged memory, which the garbage collector does not move, so the address
    /// can stay in a Call for the life of the replay.
    /// </summary>
    private nint Native(byte[] bytes, bool terminate)
    {
        // The extra byte leaves room for the closing zero and keeps the size above zero for an
        // empty array.
        var memory = (byte*)NativeMemory.Alloc((nuint)(bytes.Length + 1));
        bytes.CopyTo(new Span<byte>(memory, bytes.Length));
        if (terminate) memory[bytes.Length] = 0;
        _native.Add((nint)memory);
        return (nint)memory;
    }

    /// <summary>
    /// Red is in the lowest byte: 0x80FF4020 gives red 32, green 64, blue 255, alpha 128.
    /// </summary>
    private static Color Unpack(int colour) => new((byte)colour, (byte)(colour >> 8), (byte)(colour >> 16), (byte)(colour >>> 24));

    /// <summary>
    /// Reads ten floats starting at the given index: position, target, up and field of view.
    /// </summary>
    private static Camera3D Camera(float[] f, int at, int projection) =>
        new(new Vector3(f[at], f[at + 1], f[at + 2]), new Vector3(f[at + 3], f[at + 4], f[at + 5]), new Vector3(f[at + 6], f[at + 7], f[at + 8]), f[at + 9], (CameraProjection)projection);

    /// <summary>
    /// Takes 16 floats in field order, M11, M12 and so on to M44, with no transposing.
    /// </summary>
    private static Matrix4x4 Matrix(float[] f, int at) =>
        new(f[at], f[at + 1], f[at + 2], f[at + 3], f[at + 4], f[at + 5], f[at + 6], f[at + 7],
            f[at + 8], f[at + 9], f[at + 10], f[at + 11], f[at + 12], f[at + 13], f[at + 14], f[at + 15]);

    // Everything goes before the window closes; shared shaders and textures once each, not through the materials.
    public void Dispose()
    {
        foreach (var mesh in _meshes) UnloadMesh(mesh);
        foreach (var material in _materials)
        {
            // UnloadMaterial also unloads the textures and shader it finds. Maps is a pointer, so
            // clearing through it reaches the array raylib will read, and the shared textures
            // survive until the loop below.
            for (int i = 0; i < CapturedMaterial.MapCount; i++) material.Maps[i].Texture = default;
            // The loop variable cannot be assigned to, so a copy carries the default shader, which
            // UnloadMaterial leaves alone. Its Maps pointer is the same, so the map array is still
            // freed.
            var plain = material;
            plain.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            UnloadMaterial(plain);
        }
        foreach (var texture in _textures.Values)
        {
            // The default texture belongs to raylib, which releases it when the window closes.
            if (texture.Id != Rlgl.GetTextureIdDefault()) Rlgl.UnloadTexture(texture.Id);
        }
        // A framebuffer takes its depth attachment with it.
        foreach (var target in _targets.Values) Rlgl.UnloadFramebuffer(target.Id);
        foreach (var (id, shader) in _shaders)
        {
            // Compares captured ids, since the dictionary is keyed by them; the entry for the
            // default shader only borrows raylib's own.
            if (id != _defaultShader) UnloadShader(shader);
        }
        // After this the addresses held by the prepared calls and fonts are invalid.
        foreach (nint memory in _native) NativeMemory.Free((void*)memory);
    }
}
