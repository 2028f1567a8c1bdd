using System.Numerics;
using Raylib_cs;
using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// Draws the engine's draw list into the raylib window: camera passes with a y-up orthographic world, screen passes in
/// canvas units, sprites and UI images (plain, 9-sliced, filled), text from our glyph atlases, lines, clip rectangles.
/// Everything blends premultiplied. <see cref="Render"/> begins the frame and leaves it open so the end-of-frame hooks
/// can capture it; <see cref="Present"/> shows it. The frame goes to a <see cref="WindowRenderTarget"/>: the window's
/// real pixels, or a smaller picture shown upscaled when the render scale is lowered.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IScreenCapture, IDisposable
{
    private const string PowerFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float power;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            // Premultiplied: white at this alpha is vec3(c.a). 0.5 keeps the picture, 1 is white, below 0.5 darkens.
            vec3 rgb = power >= 0.5 ? mix(c.rgb, vec3(c.a), (power - 0.5) * 2.0) : c.rgb * (power * 2.0);
            finalColor = vec4(rgb, c.a);
        }
        """;

    private readonly ArtLibrary art;
    private readonly FontLibrary fonts;
    private readonly Log log;
    private readonly Mesh mesh = new();
    private readonly Dictionary<(GlyphAtlas, int), (Texture2D Texture, int Version)> glyphTextures = new();
    private Texture2D white;
    private Shader powerShader;
    private int powerLocation = -1;
    private bool inFrame;

    // State of the triangles gathered in the mesh.
    private uint meshTexture;
    private float meshPower = 0.5f;
    private (int X, int Y, int W, int H)? meshClip;

    private Vector2 screen;
    private Vector2 window;
    private readonly WindowRenderTarget target;

    /// <param name="target">Where frames go; a target at the window's full pixels when null.</param>
    public RaylibRenderBackend(ArtLibrary art, FontLibrary fonts, Log log, WindowRenderTarget? target = null)
    {
        this.target = target ?? new WindowRenderTarget();
        this.art = art;
        this.fonts = fonts;
        this.log = log;
        var img = RL.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        powerShader = RL.LoadShaderFromMemory(null, PowerFragment);
        if (RL.IsShaderValid(powerShader)) powerLocation = RL.GetShaderLocation(powerShader, "power");
        else log.Warning("The wash-out shader did not compile; washed-out sprites draw as they are.");
        for (int i = 0; i < SeededGlyphLists; i++) spareGlyphLists.Push(new List<PlacedGlyph>(SeededGlyphCapacity));
        RefreshScreenSize();
    }

    /// <summary>Where frames go: its size is the game's, its scale may be lowered.</summary>
    public WindowRenderTarget Target => target;

    /// <summary>The game's drawable area in pixels: the window's real pixels times the render scale.</summary>
    public Vector2 ScreenSize => screen;

    /// <summary>Where in the window the game is drawn.</summary>
    public GameArea Area { get; private set; }

    /// <summary>Colour of the bars beside the game in a wide window (the outline navy).</summary>
    public static readonly Raylib_cs.Color BarColor = new(0x1B, 0x2A, 0x4A, 255);

    public int PicturesPending => art.Pending;

    public bool MakesPicturesOffMainThread => art.DrawOffMainThread;

    /// <summary>Draw calls (mesh flushes) in the last frame, for the frame statistics.</summary>
    public int Batches { get; private set; }

    /// <summary>Pictures (sprites with a texture) drawn in the last frame.</summary>
    public int PicturesDrawn { get; private set; }

    private readonly Dictionary<string, float> soft = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Pictures drawn more than <see cref="ArtLibrary.EnlargeAbove"/> times their texture's size with the largest
    /// texture they can have (the largest scale made already), by how many times at most: those stay soft.
    /// </summary>
    public IReadOnlyDictionary<string, float> SoftPictures => soft;

    /// <summary>Reads the window size; the runner calls it once per frame before the host's frame.</summary>
    public void RefreshScreenSize()
    {
        target.Refresh();
        window = target.Surface.GameSize;
        Area = GameArea.Fit((int)window.X, (int)window.Y);
        screen = new Vector2(Area.Width, Area.Height);
        if (screen.X > 0 && screen.Y > 0) art.SetScale(ArtLibrary.ScaleFor(screen.X, screen.Y));
    }

    public void Render(DrawList list)
    {
        BeginFrame();
        TrimLayouts();
        art.UploadFinished();
        if (!art.DrawOffMainThread) PrepareNewPictures(list);
        PrepareGlyphs(list);
        Batches = 0;
        PicturesDrawn = 0;
        for (int i = 0; i < list.PassCount; i++)
        {
            var pass = list.GetPass(i);
            try { DrawPass(pass); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Drawing pass '{pass.Source}' failed: {e.Message}");
                mesh.Clear();
            }
        }
        Flush();
        // Every frame ends (and the next begins) without clip and with the plain shader.
        SetClip(null);
        if (MathF.Abs(meshPower - 0.5f) > 1e-4f) SetPower(0.5f);
        Rlgl.DrawRenderBatchActive();
    }

    private readonly HashSet<string> newPictures = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Makes the textures of this frame's new pictures together, before drawing needs them one by one.</summary>
    private void PrepareNewPictures(DrawList list)
    {
        newPictures.Clear();
        for (int i = 0; i < list.PassCount; i++)
            foreach (var c in list.GetPass(i).Commands)
                if (c.Sprite is { } s && !art.IsLoaded(s.Path)) newPictures.Add(s.Path);
        if (newPictures.Count > 1) art.Prepare(newPictures);
    }

    /// <summary>
    /// Draws this frame's new glyphs into their atlases before anything is drawn, so each atlas page is uploaded
    /// once per frame rather than once per new character.
    /// </summary>
    private void PrepareGlyphs(DrawList list)
    {
        for (int i = 0; i < list.PassCount; i++)
        {
            var pass = list.GetPass(i);
            Matrix3x2? toPixels = null;
            foreach (var cmd in pass.Commands)
            {
                if (cmd.Kind != DrawKind.Text || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || fonts.Find(cmd.Font) is not { } face) continue;
                toPixels ??= ShapeBuilder.PassToPixels(pass, screen);
                float pixelsPerEm = cmd.FontSize * MathF.Sqrt(MathF.Abs((cmd.Transform * toPixels.Value).GetDeterminant()));
                if (pixelsPerEm < 1f) continue;
                float outlineEm = cmd.OutlineWidth > 0 && cmd.OutlineColor.a > 0 ? cmd.OutlineWidth / cmd.FontSize : 0f;
                foreach (var g in Layout(face, cmd))
                {
                    var f = fonts.FaceFor(face, g.CodePoint) ?? face;
                    f.AtlasFor(pixelsPerEm).Get(g.CodePoint);
                    if (outlineEm > 0) f.AtlasFor(pixelsPerEm, outlineEm).Get(g.CodePoint);
                }
            }
        }
    }

    /// <summary>Starts the window frame if <see cref="Render"/> has not (a frame with no drawing still shows black).</summary>
    public void BeginFrame()
    {
        if (inFrame) return;
        target.Begin(BarColor);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Mirrored sprites (negative scale) and clockwise fills wind the other way; both faces must show.
        Rlgl.DisableBackfaceCulling();
        inFrame = true;
    }

    /// <summary>Ends the frame: swaps buffers, polls window events and waits for the frame rate.</summary>
    public void Present()
    {
        BeginFrame();
        target.Compose();
        RL.EndBlendMode();
        target.End();
        inFrame = false;
    }

    private void DrawPass(DrawPass pass)
    {
        var offset = Matrix3x2.CreateTranslation(Area.X, Area.Y);
        var toPixels = ShapeBuilder.PassToPixels(pass, screen) * offset;
        bool boxed = Area.Width < window.X || Area.Height < window.Y;
        (int X, int Y, int W, int H)? viewport = boxed ? (Area.X, Area.Y, Area.Width, Area.Height) : null;
        if (pass.Kind == PassKind.Camera)
        {
            var (vx, vy, vw, vh) = ShapeBuilder.ViewportPixels(pass, screen);
            var vp = ((int)MathF.Round(Area.X + vx), (int)MathF.Round(Area.Y + screen.Y - vy - vh), (int)MathF.Round(vw), (int)MathF.Round(vh));
            bool full = vx <= 0 && vy <= 0 && vw >= screen.X && vh >= screen.Y;
            if (!full) viewport = Intersect(vp, viewport);
            if (pass.ClearBackground)
            {
                // The camera's background fills its viewport opaquely: a clear of that rectangle (the scissor holds it
                // to the viewport) gives the same pixels as a quad, without texturing and blending every one of them,
                // which a software GL driver pays for per pixel.
                UseState(white.Id, 0.5f, viewport);
                // what earlier passes gathered is drawn first, as the quad would have been drawn after it
                Flush();
                Rlgl.DrawRenderBatchActive();
                uint bg = Vertex.Pack(pass.BackgroundColor.WithAlpha(1f));
                Rlgl.ClearColor((byte)(bg >> 24), (byte)(bg >> 16), (byte)(bg >> 8), 255);
                Rlgl.ClearScreenBuffers();
            }
        }
        var commands = pass.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            var clip = viewport;
            if (cmd.Clip != Vector4.Zero) clip = Intersect(ShapeBuilder.ClipToPixels(cmd.Clip, toPixels), viewport);
            switch (cmd.Kind)
            {
                case DrawKind.Sprite:
                case DrawKind.Rect:
                    DrawImage(pass, cmd, toPixels, clip);
                    break;
                case DrawKind.Text:
                    DrawText(cmd, toPixels, clip);
                    break;
                case DrawKind.Line:
                    UseState(white.Id, 0.5f, clip);
                    ShapeBuilder.Line(mesh, cmd, toPixels);
                    break;
            }
        }
    }

    private void DrawImage(DrawPass pass, in DrawCommand cmd, Matrix3x2 toPixels, (int, int, int, int)? clip)
    {
        if (cmd.Color.a <= 0f) return;
        uint texture = white.Id;
        var border = Vector4.Zero;
        var borderUv = Vector4.Zero;
        var sprite = cmd.Sprite;
        if (sprite != null)
        {
            var tex = art.Get(sprite.Path);
            if (tex == null) return;
            texture = tex.Value.Id;
            PicturesDrawn++;
            // Drawn at less than 60 % of the texture's pixels: mipmaps keep it smooth.
            float drawn = MathF.Sqrt(MathF.Abs((cmd.Transform * toPixels).GetDeterminant())) * MathF.Max(MathF.Abs(cmd.Size.X), MathF.Abs(cmd.Size.Y));
            float texturePixels = Math.Max(tex.Value.Width, tex.Value.Height);
            if (drawn < 0.6f * texturePixels) art.NeedMipmaps(sprite.Path);
            // Drawn larger than its pixels (a picture scaled up on its object): it is made again for that size. A
            // stretched panel keeps its corners' size, so it is left as it is.
            else if (drawn > ArtLibrary.EnlargeAbove * texturePixels && sprite.Border == Vector4.Zero)
            {
                float over = drawn / texturePixels;
                if (!art.NeedLarger(sprite.Path, over) && over > soft.GetValueOrDefault(sprite.Path)) soft[sprite.Path] = over;
            }
            if (sprite.Border != Vector4.Zero && sprite.WidthPixels > 0 && sprite.HeightPixels > 0)
            {
                // UI canvases count one reference pixel per unit; the world counts the sprite's pixels per unit.
                float perUnit = pass.Kind == PassKind.Screen ? 1f : 1f / sprite.PixelsPerUnit;
                border = sprite.Border * perUnit;
                borderUv = new Vector4(sprite.Border.X / sprite.WidthPixels, sprite.Border.Y / sprite.HeightPixels,
                    sprite.Border.Z / sprite.WidthPixels, sprite.Border.W / sprite.HeightPixels);
            }
        }
        // A command that never set its wash-out (0) draws as it is, like the 0.5 of a sprite renderer.
        float power = sprite != null && powerLocation >= 0 && cmd.Power > 0f ? cmd.Power : 0.5f;
        UseState(texture, power, clip);
        ShapeBuilder.Image(mesh, cmd, toPixels, new Vector4(0, 0, 1, 1), border, borderUv);
    }

    private void DrawText(in DrawCommand cmd, Matrix3x2 toPixels, (int, int, int, int)? clip)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || cmd.Color.a <= 0f) return;
        var face = fonts.Find(cmd.Font);
        if (face == null) return;
        var m = cmd.Transform * toPixels;
        float pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        float pixelsPerEm = cmd.FontSize * pixelsPerUnit;
        if (pixelsPerEm < 1f) return;
        var placed = Layout(face, cmd);
        var origin = -cmd.Pivot * cmd.Size;
        if (cmd.OutlineWidth > 0 && cmd.OutlineColor.a > 0)
        {
            // The outline: every glyph stroked, behind all the letters of the label.
            uint outline = Vertex.Pack(cmd.OutlineColor.WithAlpha(cmd.OutlineColor.a * cmd.Color.a));
            DrawGlyphs(face, placed, m, origin, pixelsPerEm, cmd.FontSize, cmd.OutlineWidth / cmd.FontSize, outline, clip);
        }
        DrawGlyphs(face, placed, m, origin, pixelsPerEm, cmd.FontSize, 0f, Vertex.Pack(cmd.Color), clip);
    }

    /// <summary>
    /// Runs the text path this backend takes for a new label (the layout cache, the placing of glyphs, the faces and
    /// atlases, drawing glyphs) over <paramref name="fonts"/>, a library of the caller's own, without any window or GL.
    /// Done once on a worker while the window opens, it leaves the runtime's compiler nothing to compile for that path
    /// in the frame that first draws text (the precompiled build cannot carry the framework's collections over these
    /// value types). Touches no state of any backend.
    /// </summary>
    public static void WarmUpTextPath(FontLibrary fonts)
    {
        var layouts = new Dictionary<LayoutKey, (List<PlacedGlyph> Glyphs, long LastUsed)>();
        foreach (var face in fonts.Faces)
        {
            // Latin, digits and kana/kanji: the lookups of both scripts and a wrapped second line.
            const string text = "Zefrin 0123456789 m\nあアいカ漢字";
            var key = new LayoutKey(face, text, 32f, new Vector2(120f, 80f), TextAnchor.MiddleCenter, true, 1f);
            if (!layouts.TryGetValue(key, out var hit)) hit = (new List<PlacedGlyph>(text.Length), 0);
            TextLayout.Place(hit.Glyphs, face.Metrics, key.FontSize, text, key.Size, key.Alignment, key.Wrap, key.LineSpacing, c => fonts.AdvanceEm(face, c));
            layouts[key] = (hit.Glyphs, 1);
            foreach (var g in hit.Glyphs)
            {
                var f = fonts.FaceFor(face, g.CodePoint) ?? face;
                foreach (var atlas in new[] { f.AtlasFor(32f), f.AtlasFor(32f, 0.1f) })
                {
                    atlas.LastUsedFrame = 1;
                    if (atlas.Get(g.CodePoint) is { } slot) _ = atlas.PageVersion(slot.Page) + atlas.PageSide(slot.Page);
                    for (int i = 0; i < atlas.PageCount; i++)
                    {
                        foreach (var glyph in atlas.NewGlyphs(i)) _ = glyph.Offset + atlas.NewPixels.Length;
                        atlas.SentNewGlyphs(i);
                    }
                }
            }
        }
        layouts.Remove(layouts.Keys.First());
    }

    private readonly record struct LayoutKey(FontFace Face, string Text, float FontSize, Vector2 Size, TextAnchor Alignment, bool Wrap, float LineSpacing);

    private readonly Dictionary<LayoutKey, (List<PlacedGlyph> Glyphs, long LastUsed)> layouts = new();
    private readonly Dictionary<FontFace, Func<int, float>> advances = new();
    private readonly List<LayoutKey> staleLayouts = new();
    // The glyph lists of forgotten layouts, for the next new texts.
    private readonly Stack<List<PlacedGlyph>> spareGlyphLists = new();
    private long frameNumber;

    /// <summary>
    /// The placed glyphs of a text command, kept while the same text is drawn frame after frame. A hit allocates
    /// nothing; a new text reuses the glyph list of a forgotten one.
    /// </summary>
    private List<PlacedGlyph> Layout(FontFace face, in DrawCommand cmd)
    {
        var key = new LayoutKey(face, cmd.Text!, cmd.FontSize, cmd.Size, cmd.Alignment, cmd.Wrap, cmd.LineSpacing);
        if (layouts.TryGetValue(key, out var hit))
        {
            layouts[key] = (hit.Glyphs, frameNumber);
            return hit.Glyphs;
        }
        var glyphs = spareGlyphLists.Count > 0 ? spareGlyphLists.Pop() : new List<PlacedGlyph>(cmd.Text!.Length);
        TextLayout.Place(glyphs, face.Metrics, cmd.FontSize, cmd.Text!, cmd.Size, cmd.Alignment, cmd.Wrap, cmd.LineSpacing, AdvanceOf(face));
        layouts[key] = (glyphs, frameNumber);
        return glyphs;
    }

    /// <summary>The advance of a face's characters (looking in the other faces for missing ones), made once per face.</summary>
    private Func<int, float> AdvanceOf(FontFace face)
    {
        if (!advances.TryGetValue(face, out var advance))
        {
            advance = NewAdvance(face);
            advances[face] = advance;
        }
        return advance;
    }

    // Apart from the lookup: a lambda capturing the face there would make its closure on every call, found or not.
    private Func<int, float> NewAdvance(FontFace face) => c => fonts.AdvanceEm(face, c);

    private readonly List<GlyphAtlas> droppedAtlases = new();
    private Func<GlyphAtlas, bool>? isStaleAtlas;

    // A text that changes every frame (the distance in flight) leaves one layout behind per frame: they are forgotten
    // after two seconds and their glyph lists kept for the next new texts, enough of them that a steady stream of
    // new texts reuses lists instead of making them.
    private const int TrimEveryFrames = 60;
    private const int MaxSpareGlyphLists = 256;
    // A text that changes every frame is kept for two seconds and its list comes back only at the trim after that: the
    // lists made beforehand carry the first such stretch (three trims' worth), so it makes none of its own either.
    private const int SeededGlyphLists = 3 * TrimEveryFrames, SeededGlyphCapacity = 16;

    /// <summary>
    /// Forgets layouts of texts not drawn for two seconds (counters and timers make new texts all the time), and
    /// glyph atlases not drawn with for half a minute (a resized window draws at other sizes) with their textures.
    /// </summary>
    private void TrimLayouts()
    {
        if (++frameNumber % TrimEveryFrames != 0) return;
        staleLayouts.Clear();
        foreach (var (k, v) in layouts)
            if (frameNumber - v.LastUsed > 2 * TrimEveryFrames) staleLayouts.Add(k);
        foreach (var k in staleLayouts)
            if (layouts.Remove(k, out var gone) && spareGlyphLists.Count < MaxSpareGlyphLists) spareGlyphLists.Push(gone.Glyphs);
        droppedAtlases.Clear();
        isStaleAtlas ??= a => frameNumber - a.LastUsedFrame > 1800;
        var faces = fonts.Faces;
        for (int i = 0; i < faces.Count; i++) faces[i].Drop(isStaleAtlas, droppedAtlases);
        foreach (var atlas in droppedAtlases)
            for (int page = 0; page < atlas.PageCount; page++)
                if (glyphTextures.Remove((atlas, page), out var t)) RL.UnloadTexture(t.Texture);
    }

    private void DrawGlyphs(FontFace face, List<PlacedGlyph> placed, Matrix3x2 m, Vector2 origin, float pixelsPerEm, float fontSize,
        float outlineEm, uint rgba, (int, int, int, int)? clip)
    {
        foreach (var g in placed)
        {
            var f = fonts.FaceFor(face, g.CodePoint) ?? face;
            var atlas = f.AtlasFor(pixelsPerEm, outlineEm);
            atlas.LastUsedFrame = frameNumber;
            if (atlas.Get(g.CodePoint) is not { } slot) continue;
            UseState(GlyphTexture(atlas, slot.Page), 0.5f, clip);
            float k = fontSize / atlas.PixelSize;
            var p = origin + g.Baseline;
            float x0 = p.X + slot.Left * k, x1 = x0 + slot.Width * k;
            float yTop = p.Y - slot.Top * k, yBottom = yTop - slot.Height * k;
            float inv = 1f / atlas.PageSide(slot.Page);
            float u0 = slot.X * inv, u1 = (slot.X + slot.Width) * inv, vTop = slot.Y * inv, vBottom = (slot.Y + slot.Height) * inv;
            mesh.Quad(
                new Vertex(Vector2.Transform(new Vector2(x0, yBottom), m), new Vector2(u0, vBottom), rgba),
                new Vertex(Vector2.Transform(new Vector2(x1, yBottom), m), new Vector2(u1, vBottom), rgba),
                new Vertex(Vector2.Transform(new Vector2(x1, yTop), m), new Vector2(u1, vTop), rgba),
                new Vertex(Vector2.Transform(new Vector2(x0, yTop), m), new Vector2(u0, vTop), rgba));
        }
    }

    /// <summary>
    /// The texture of an atlas page (grey and alpha, made empty when the page is new); glyphs added to the page since
    /// are sent into it one rectangle each, from the atlas's small buffer of new glyphs.
    /// </summary>
    private unsafe uint GlyphTexture(GlyphAtlas atlas, int page)
    {
        int version = atlas.PageVersion(page);
        if (glyphTextures.TryGetValue((atlas, page), out var t) && t.Version == version) return t.Texture.Id;
        Flush();
        if (t.Texture.Id == 0) t.Texture = EmptyGlyphPage(atlas.PageSide(page));
        var glyphs = atlas.NewGlyphs(page);
        fixed (byte* pixels = atlas.NewPixels)
        {
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                RL.UpdateTextureRec(t.Texture, new Rectangle(g.X, g.Y, g.Width, g.Height), pixels + g.Offset);
            }
        }
        atlas.SentNewGlyphs(page);
        glyphTextures[(atlas, page)] = (t.Texture, version);
        return t.Texture.Id;
    }

    // Zeros sent in strips to clear a new glyph page (GL leaves a new texture's contents undefined).
    private static readonly byte[] GlyphPageZeros = new byte[GlyphAtlas.MaxPageSide * GlyphAtlas.BytesPerPixel * 16];

    private static unsafe Texture2D EmptyGlyphPage(int side)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedGrayAlpha, 1),
            Width = side,
            Height = side,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        int rows = GlyphPageZeros.Length / (side * GlyphAtlas.BytesPerPixel);
        fixed (byte* zeros = GlyphPageZeros)
            for (int y = 0; y < side; y += rows)
                RL.UpdateTextureRec(texture, new Rectangle(0, y, side, Math.Min(rows, side - y)), zeros);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static (int X, int Y, int W, int H)? Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H)? b)
    {
        if (b is not { } r) return a;
        int x0 = Math.Max(a.X, r.X), y0 = Math.Max(a.Y, r.Y);
        int x1 = Math.Min(a.X + a.W, r.X + r.W), y1 = Math.Min(a.Y + a.H, r.Y + r.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Flushes the gathered triangles when the texture, wash-out or clip of the next shape differs.</summary>
    private void UseState(uint texture, float power, (int X, int Y, int W, int H)? clip)
    {
        bool samePower = MathF.Abs(power - meshPower) < 1e-4f;
        if (texture == meshTexture && samePower && clip == meshClip) return;
        Flush();
        meshTexture = texture;
        if (!samePower) SetPower(power);
        if (clip != meshClip) SetClip(clip);
    }

    private void SetPower(float power)
    {
        Rlgl.DrawRenderBatchActive();
        bool wasNormal = MathF.Abs(meshPower - 0.5f) < 1e-4f;
        bool normal = MathF.Abs(power - 0.5f) < 1e-4f;
        if (!wasNormal) RL.EndShaderMode();
        if (!normal)
        {
            RL.BeginShaderMode(powerShader);
            RL.SetShaderValue(powerShader, powerLocation, power, ShaderUniformDataType.Float);
        }
        meshPower = power;
    }

    private void SetClip((int X, int Y, int W, int H)? clip)
    {
        if (clip != null || meshClip != null) target.SetClip(clip);
        meshClip = clip;
    }

    /// <summary>Hands the gathered triangles to raylib's batch.</summary>
    private void Flush()
    {
        if (mesh.Count == 0) return;
        Batches++;
        // Quads, each triangle with its last corner twice: rlgl resets the texture whenever the draw mode changes,
        // and everything else raylib draws is quads.
        Rlgl.SetTexture(meshTexture);
        Rlgl.Begin(7);
        var verts = mesh.Vertices;
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            Emit(verts[i]);
            Emit(verts[i + 1]);
            Emit(verts[i + 2]);
            Emit(verts[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        mesh.Clear();
    }

    private static void Emit(in Vertex v)
    {
        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>Saves what has been drawn so far this frame to a PNG (call at the end of the frame, before <see cref="Present"/>).</summary>
    public bool Capture(string path)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        // The window as the player sees it: at a lowered render scale, the upscaled picture.
        var img = target.ReadWindow();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = RL.ExportImage(img, path);
            if (!ok) log.Error($"Could not write the screenshot '{path}'.");
            return ok;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        foreach (var t in glyphTextures.Values) RL.UnloadTexture(t.Texture);
        glyphTextures.Clear();
        RL.UnloadTexture(white);
        target.Dispose();
        if (RL.IsShaderValid(powerShader)) RL.UnloadShader(powerShader);
    }
}
