/*
 * Draws shapes, pictures and text over the frame with Raylib's batched 2D calls. Drawing belongs
 * between Begin, which turns culling and the depth test off, and End, which closes leftover clips
 * and turns culling back on. Clips form a stack whose top is the one rectangle handed to Raylib.
 * Text goes through a font cache filled on first use, where the default font stands in for one
 * that fails to load. Dispose unloads the fonts loaded here.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// The screen canvas of the window: Raylib's 2D drawing in window pixels. Text uses DejaVu Sans
/// when the system has it (rasterised with ASCII, Latin-1 and a few typographic signs), else
/// Raylib's built-in font. Clips nest by intersection. Culling is off while it draws, so shapes
/// may be given in either winding.
/// </summary>
internal sealed unsafe class RaylibCanvas : IScreenCanvas, IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const int DefaultFontSize = 48;
    const int MaxStackText = 512;

    static readonly int[] codepoints = BuildCodepoints();

    readonly Stack<Rect> clips = new();
    readonly Dictionary<(string? path, int size), RlFont> fonts = [];
    readonly HashSet<string> missingFonts = [];
    RlFont defaultFont;
    /// <summary>
    /// False when the default font is Raylib's built-in one, which Raylib itself unloads.
    /// </summary>
    bool ownsDefaultFont;

    /// <summary>
    /// Needs an open window, because loading a font puts its glyphs in a GPU texture.
    /// </summary>
    public RaylibCanvas()
    {
        defaultFont = Load(DefaultFontPath, DefaultFontSize, out ownsDefaultFont);
    }

    /// <inheritdoc/>
    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Starts the 2D pass of a frame.</summary>
    public void Begin()
    {
        // Raylib queues shapes and draws them later, so what is already queued has to go out
        // before the state changes, or it would be drawn without culling and depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Ends the 2D pass: every clip is closed.</summary>
    public void End()
    {
        // A clip still pushed here would go on cutting off whatever is drawn after the 2D pass.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        // The queued shapes must be drawn while culling is still off, or those of the other
        // winding would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <inheritdoc/>
    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
            return;
        if (cornerRadius > 0.5f)
            Raylib.DrawRectangleRounded(Convert.ToRaylib(rect), Roundness(rect, cornerRadius), Segments(cornerRadius), Convert.ToRaylib(color));
        else
            Raylib.DrawRectangleRec(Convert.ToRaylib(rect), Convert.ToRaylib(color));
    }

    /// <inheritdoc/>
    public void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f || color.A == 0)
            return;
        if (cornerRadius > 0.5f)
            Raylib.DrawRectangleRoundedLinesEx(Convert.ToRaylib(rect), Roundness(rect, cornerRadius), Segments(cornerRadius), thickness, Convert.ToRaylib(color));
        else
            Raylib.DrawRectangleLinesEx(Convert.ToRaylib(rect), thickness, Convert.ToRaylib(color));
    }

    /// <inheritdoc/>
    public void FillGradient(Rect rect, Color top, Color bottom)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var t = Convert.ToRaylib(top);
        var b = Convert.ToRaylib(bottom);
        // The colours go round the corners from the top left, down the left side and up the right:
        // top, bottom, bottom, top.
        Raylib.DrawRectangleGradientEx(Convert.ToRaylib(rect), t, b, b, t);
    }

    /// <inheritdoc/>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.DrawLineEx(from, to, MathF.Max(thickness, 0.5f), Convert.ToRaylib(color));

    /// <inheritdoc/>
    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f)
            Raylib.DrawCircleV(center, radius, Convert.ToRaylib(color));
    }

    /// <inheritdoc/>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A == 0)
            return;
        // Makes room for three vertices in each of the n - 2 triangles; Raylib draws its batch now
        // if they would not fit.
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3);
        // Raylib's batch shader multiplies the colour by a texture, so a plain fill needs the
        // white default one.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // A fan around the first point: five points give the triangles 0-1-2, 0-2-3 and 0-3-4. It
        // fits convex outlines; a dent that hides part of the shape from the first point would be
        // filled wrongly.
        for (var i = 1; i + 1 < points.Length; i++)
        {
            Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <inheritdoc/>
    public void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default)
    {
        if (destination.Width == 0f || destination.Height == 0f || tint.A == 0)
            return;
        if (!GpuTextures.TryGet(texture, out var gpu, out var flipped))
            return;
        // Source rectangles count from the top row. In a render target 100 high, a source at y 10
        // and 20 high lies in stored rows 70 to 90, so the flipped rectangle starts at 70 with
        // height -20.
        var src = source ?? new Rect(0, 0, texture.Width, texture.Height);
        // Render targets are stored bottom row first: read them upside down.
        var rlSource = flipped
            ? new Raylib_cs.Rectangle(src.X, texture.Height - src.Y - src.Height, src.Width, -src.Height)
            : Convert.ToRaylib(src);
        // The pivot is a fraction of the destination's size. Raylib places the origin point at the
        // rectangle's position, so the origin is added to keep an unrotated picture in place: a
        // 40×20 picture at (100, 100) with pivot (0.5, 0.5) has origin (20, 10) and is placed at
        // (120, 110).
        var origin = new Vector2(pivot.X * destination.Width, pivot.Y * destination.Height);
        var placed = new Raylib_cs.Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height);
        Raylib.DrawTexturePro(gpu, rlSource, placed, origin, rotationDegrees, Convert.ToRaylib(tint));
    }

    /// <inheritdoc/>
    public void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A == 0)
            return;
        var rl = Resolve(font);
        // Room for the worst case plus the closing zero byte. UTF-8 allows three bytes for each of
        // length + 1 characters, so texts of up to 169 characters (511 bytes) stay on the stack.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        // PERF: text is drawn every frame; a stack buffer keeps short texts from allocating.
        Span<byte> buffer = max <= MaxStackText ? stackalloc byte[max] : new byte[max];
        Encode(text, buffer);
        fixed (byte* p = buffer)
        {
            if (rotationDegrees == 0f)
                Raylib.DrawTextEx(rl, (sbyte*)p, position, size, Spacing(rl, size), Convert.ToRaylib(color));
            else
                Raylib.DrawTextPro(rl, (sbyte*)p, position, Vector2.Zero, rotationDegrees, size, Spacing(rl, size), Convert.ToRaylib(color));
        }
    }

    /// <inheritdoc/>
    public Vector2 MeasureText(string text, float size, Font? font = null)
    {
        // An empty text still has the height of a line, so layouts do not collapse.
        if (string.IsNullOrEmpty(text) || size <= 0f)
            return new Vector2(0f, MathF.Max(size, 0f));
        var rl = Resolve(font);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= MaxStackText ? stackalloc byte[max] : new byte[max];
        Encode(text, buffer);
        // Uses the same font and spacing as DrawText, so that the measure matches what is drawn.
        fixed (byte* p = buffer)
            return Raylib.MeasureTextEx(rl, (sbyte*)p, size, Spacing(rl, size));
    }

    /// <inheritdoc/>
    public void PushClip(Rect rect)
    {
        // Intersecting with the top of the stack is enough, since that already lies within all the
        // clips below it.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        // A pop without a push is ignored.
        if (clips.Count == 0)
            return;
        clips.Pop();
        // Raylib keeps a single scissor rectangle, so the enclosing clip has to be set again.
        if (clips.Count > 0)
            ApplyClip(clips.Peek());
        else
            Raylib.EndScissorMode();
    }

    /// <summary>
    /// Rounds to whole pixels; a negative size becomes 0 because OpenGL rejects negative scissor
    /// sizes.
    /// </summary>
    static void ApplyClip(Rect clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 on a 100×40 rectangle
    /// gives 20 / 40 = 0.5. Callers have already turned away empty rectangles, which would divide
    /// by zero.
    /// </summary>
    static float Roundness(Rect rect, float radius) => Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>
    /// Segments per corner grow with the radius: 10 gives 9, and from 24 on it stays at 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    /// <summary>Letter spacing: Raylib's built-in bitmap font needs one pixel per ten of size; TrueType fonts none.</summary>
    static float Spacing(RlFont font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    /// <summary>
    /// Raylib reads the text up to a zero byte, so the buffer needs one byte more than the encoded
    /// text.
    /// </summary>
    static void Encode(string text, Span<byte> buffer)
    {
        var written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
    }

    /// <summary>
    /// Each path and size is a font of its own, as glyphs are rasterised at one size.
    /// </summary>
    RlFont Resolve(Font? font)
    {
        if (font == null || font.Path == null)
            return defaultFont;
        var key = (font.Path, font.BaseSize);
        if (fonts.TryGetValue(key, out var loaded))
            return loaded;
        loaded = Load(font.Path, font.BaseSize, out var owned);
        if (!owned)
        {
            if (missingFonts.Add(font.Path))
                Foundation.Log.Warning($"Font '{font.Path}' could not be loaded; using the default font.");
            loaded = defaultFont;
        }
        // Failures are cached too, as the default font, so the file is not tried again on each
        // draw.
        fonts[key] = loaded;
        return loaded;
    }

    /// <summary>
    /// Sets owned when the caller has to unload the result; it stays false when Raylib's built-in
    /// font is returned.
    /// </summary>
    static RlFont Load(string path, int size, out bool owned)
    {
        owned = false;
        if (!File.Exists(path))
            return Raylib.GetFontDefault();
        RlFont font;
        fixed (int* cp = codepoints)
        {
            var bytes = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes)
                font = Raylib.LoadFontEx((sbyte*)p, size, cp, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font))
            return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

    /// <summary>
    /// The glyphs rasterised for each font loaded here. The ranges leave out the control characters
    /// 127 to 159; a character to be shown in texts has to be added here.
    /// </summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows and a check mark for menus and results.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        return [.. list];
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var font in fonts.Values)
        {
            // Entries that failed to load hold the default font, which must not be unloaded here;
            // the set keeps a shared texture from being unloaded twice.
            if (font.Texture.Id != defaultFont.Texture.Id && font.Texture.Id != Raylib.GetFontDefault().Texture.Id && unloaded.Add(font.Texture.Id))
                Raylib.UnloadFont(font);
        }
        fonts.Clear();
        if (ownsDefaultFont)
            Raylib.UnloadFont(defaultFont);
        ownsDefaultFont = false;
    }
}
