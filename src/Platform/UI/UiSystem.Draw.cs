using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Math.Color;

namespace Platform.UI;

public sealed partial class UiSystem
{
    readonly RaylibSink sink = new();
    readonly HashSet<RenderTexture> canvasTargets = new();

    /// <summary>
    /// True for a render texture a canvas is drawn into. Those hold their rows top-down like any texture (the
    /// canvas's top is the image's top); a 3D camera's picture is bottom-up.
    /// </summary>
    public bool IsCanvasTarget(RenderTexture texture) => canvasTargets.Contains(texture);

    /// <summary>Quads drawn by the last <see cref="Draw"/>.</summary>
    public int LastQuadCount => sink.Quads;
    /// <summary>Milliseconds the last <see cref="Draw"/> waited on the driver to take its final batch (part of <see cref="LastDrawMs"/>).</summary>
    public double LastFlushMs => sink.FlushMs;

    /// <summary>Milliseconds the last <see cref="Draw"/> spent laying out, and drawing up to handing the batch to the GPU.</summary>
    public double LastLayoutMs { get; private set; }
    public double LastDrawMs { get; private set; }
    /// <summary>Bytes the last <see cref="Draw"/> allocated while laying out, and while drawing (text layouts redone included).</summary>
    public long LastLayoutAllocatedBytes { get; private set; }
    public long LastDrawAllocatedBytes { get; private set; }

    /// <summary>
    /// Lays out and draws every canvas: those drawn by an off-screen camera into its render texture first, then the
    /// screen canvases over the window (call between BeginDrawing and EndDrawing, after the 3D scene).
    /// </summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Layout(windowWidth, windowHeight);
        long a1 = GC.GetAllocatedBytesForCurrentThread(), t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        sink.Begin(engine.Services.Find<RaylibRenderer>());
        for (int s = 0; s < spans.Count; s++)
        {
            var (canvas, start, end) = spans[s];
            if (canvas.TargetTexture is not { } rt) continue;
            DrawSpanToTexture(canvas, rt, start, end);
        }
        sink.Target(windowWidth, windowHeight, flipY: true);
        for (int s = 0; s < spans.Count; s++)
        {
            var (canvas, start, end) = spans[s];
            if (canvas.TargetTexture is not null) continue;
            DrawNodes(start, end);
        }
        sink.End();
        long a2 = GC.GetAllocatedBytesForCurrentThread(), t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastLayoutMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        LastLayoutAllocatedBytes = a1 - a0;
        LastDrawAllocatedBytes = a2 - a1;
    }

    /// <summary>Draws one canvas into <paramref name="target"/> (cleared first), sized to the texture.</summary>
    public void DrawCanvasToTexture(Canvas canvas, RenderTexture target)
    {
        var renderer = engine.Services.Find<RaylibRenderer>() ?? throw new InvalidOperationException("drawing into a render texture needs the window's renderer");
        canvas.FitTo(target.width, target.height);
        int start = nodes.Count;
        nodes.Clear();
        spans.Clear();
        Visit(canvas.transform, canvas, default, true, 1f, true, true, false, default, null, default);
        sink.Begin(renderer);
        DrawSpanToTexture(canvas, target, start, nodes.Count);
        sink.End();
    }

    void DrawSpanToTexture(Canvas canvas, RenderTexture rt, int start, int end)
    {
        if (sink.Renderer is null) return;
        // Released textures leave the set, or every car ever painted would stay listed here.
        if (canvasTargets.Add(rt) && canvasTargets.Count > 8) canvasTargets.RemoveWhere(static t => t.IsReleased);
        var target = sink.Renderer.TargetFor(rt);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Rows of a render texture go bottom-up, so drawing unflipped keeps the canvas's top at the image's top.
        sink.Target(rt.width, rt.height, flipY: false);
        DrawNodes(start, end);
        sink.Flush();
        Raylib.EndTextureMode();
        canvas.FitTo(rt.width, rt.height);
    }

    void DrawNodes(int start, int end)
    {
        float now = engine.Time.unscaledTime;
        for (int i = start; i < end; i++)
        {
            var n = nodes[i];
            if (n.Hidden) continue;
            var g = n.Graphic!;
            var bounds = n.ScreenBounds;
            if (n.Clipped && !n.Clip.Overlaps(bounds) && bounds.width > 0f) continue;
            var c = g.color * g.CurrentTint(now);
            c.a *= n.Alpha;
            if (c.a <= 0.001f) continue;
            sink.SetClip(n.Clipped, n.Clip);
            sink.SetShape(n.Shape, n.ShapeBounds);
            sink.Node = n;
            if (g.gameObject.GetComponent<Shadow>() is { enabled: true } shadow)
            {
                var sc = shadow.effectColor;
                if (shadow.useGraphicAlpha) sc.a *= c.a;
                for (int k = 0; k < shadow.Copies; k++)
                {
                    sink.Offset = shadow.Offset(k);
                    sink.OverrideColor = sc;
                    sink.Overriding = true;
                    g.Populate(sink, n.LocalRect, c, n.PixelsPerUnit);
                }
                sink.Overriding = false;
                sink.Offset = Vector2.Zero;
            }
            g.Populate(sink, n.LocalRect, c, n.PixelsPerUnit);
        }
        sink.SetClip(false, default);
        sink.SetShape(null, default);
    }

    /// <summary>Turns graphics' quads into Raylib's batched immediate-mode quads.</summary>
    sealed class RaylibSink : IUiSink
    {
        public UiNode Node;
        public RaylibRenderer? Renderer;
        // Shadow copies: every quad moved by Offset and painted OverrideColor.
        public Vector2 Offset;
        public bool Overriding;
        public Color OverrideColor;
        public int Quads;
        int height;
        bool flip;
        uint texture = uint.MaxValue;
        bool open, hasColor;
        uint lastColor;
        bool clipOn;
        Rect clip;

        public void Begin(RaylibRenderer? renderer)
        {
            Renderer = renderer;
            Quads = 0;
            texture = uint.MaxValue;
            open = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }

        public void Target(int w, int h, bool flipY)
        {
            Close();
            height = h;
            flip = flipY;
        }

        public void Flush()
        {
            Close();
            Flushed();
        }

        /// <summary>Draws what is batched; the next batch starts on Raylib's default texture, so the bound one is forgotten.</summary>
        void Flushed()
        {
            Rlgl.DrawRenderBatchActive();
            texture = uint.MaxValue;
        }

        public double FlushMs;

        public void End()
        {
            Close();
            long f0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            FlushMs = System.Diagnostics.Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            Rlgl.SetTexture(0);
            if (clipOn) { Rlgl.DisableScissorTest(); clipOn = false; }
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }

        Sprite? shape;
        Rect shapeBounds;
        Shader maskShader;
        bool maskLoaded;
        int locMaskTexture, locMaskRect, locMaskUv, locMaskFlip;

        /// <summary>Cuts what follows to a sprite's shape over <paramref name="bounds"/> (screen pixels), or stops cutting.</summary>
        public void SetShape(Sprite? sprite, Rect bounds)
        {
            if (ReferenceEquals(sprite, shape) && (sprite is null || bounds == shapeBounds)) return;
            Close();
            Flushed();
            shape = sprite;
            shapeBounds = bounds;
            if (sprite is null)
            {
                Raylib.EndShaderMode();
                return;
            }
            if (!maskLoaded)
            {
                maskShader = Raylib.LoadShaderFromMemory(MaskVertex, MaskFragment);
                locMaskTexture = Raylib.GetShaderLocation(maskShader, "maskTexture");
                locMaskRect = Raylib.GetShaderLocation(maskShader, "maskRect");
                locMaskUv = Raylib.GetShaderLocation(maskShader, "maskUv");
                locMaskFlip = Raylib.GetShaderLocation(maskShader, "maskFlip");
                maskLoaded = true;
            }
            Raylib.BeginShaderMode(maskShader);
            sprite.Uv(out float u0, out float vTop, out float u1, out float vBottom);
            // Framebuffer rows run bottom-up; an unflipped target (a render texture) has the canvas upside down in them.
            float y = flip ? bounds.y : height - bounds.yMax;
            Raylib.SetShaderValue(maskShader, locMaskRect, new Vector4(bounds.x, y, bounds.width, bounds.height), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(maskShader, locMaskUv, new Vector4(u0, vTop, u1, vBottom), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(maskShader, locMaskFlip, flip ? 0f : 1f, ShaderUniformDataType.Float);
            if (Renderer is not null) Raylib.SetShaderValueTexture(maskShader, locMaskTexture, Renderer.TextureOf(sprite.texture));
        }

        const string MaskVertex = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            uniform mat4 mvp;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            void main() {
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        // The mask sprite is stretched over maskRect (framebuffer pixels); its alpha multiplies what is drawn.
        const string MaskFragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform sampler2D maskTexture;
            uniform vec4 maskRect;
            uniform vec4 maskUv;
            uniform float maskFlip;
            out vec4 finalColor;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                vec2 f = (gl_FragCoord.xy - maskRect.xy) / maskRect.zw;
                if (maskFlip > 0.5) f.y = 1.0 - f.y;
                vec2 uv = vec2(mix(maskUv.x, maskUv.z, f.x), mix(maskUv.w, maskUv.y, f.y));
                float inside = step(0.0, f.x) * step(f.x, 1.0) * step(0.0, f.y) * step(f.y, 1.0);
                finalColor = vec4(c.rgb, c.a * texture(maskTexture, uv).a * inside);
            }
            """;

        public void SetClip(bool on, Rect r)
        {
            if (on == clipOn && (!on || r == clip)) return;
            Close();
            Flushed();
            clipOn = on;
            clip = r;
            if (!on) { Rlgl.DisableScissorTest(); return; }
            int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(r.yMin);
            int w = (int)MathF.Ceiling(r.xMax) - x, h = (int)MathF.Ceiling(r.yMax) - y;
            // Scissor boxes are in framebuffer pixels from the bottom; an unflipped target has its rows the other way.
            int glY = flip ? y : height - y - h;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, System.Math.Max(0, w), System.Math.Max(0, h));
        }

        public void Quad(object? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color)
        {
            if (Overriding) color = OverrideColor;
            var s0 = Node.ToScreen(p0 + Offset);
            var s1 = Node.ToScreen(p1 + Offset);
            var s2 = Node.ToScreen(p2 + Offset);
            var s3 = Node.ToScreen(p3 + Offset);
            if (float.IsNaN(s0.X) || float.IsNaN(s1.X) || float.IsNaN(s2.X) || float.IsNaN(s3.X)) return;
            if (tex is null)
            {
                // Plain colour samples the theme atlas's white block, so it batches with the theme's sprites.
                tex = UiTheme.Default.Atlas;
                t0 = t1 = t2 = t3 = UiTheme.WhiteUv;
            }
            uint id = TextureId(tex);
            if (id != texture)
            {
                if (open) { Rlgl.End(); open = false; }
                Rlgl.SetTexture(id);
                texture = id;
            }
            if (!open)
            {
                Rlgl.Begin(DrawMode.Quads);
                open = true;
                hasColor = false;
            }
            byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
            uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
            if (!hasColor || packed != lastColor)
            {
                Rlgl.Color4ub(r, g, b, a);
                lastColor = packed;
                hasColor = true;
            }
            // Raylib's quads go counter-clockwise on a y-down screen: top-left, bottom-left, bottom-right, top-right.
            // Raylib splits a full batch itself at a quad boundary.
            Vertex(s1, t1);
            Vertex(s0, t0);
            Vertex(s3, t3);
            Vertex(s2, t2);
            Quads++;
        }

        /// <summary>Closes the open run of quads (before state changes and at the end).</summary>
        public void Close()
        {
            if (open) { Rlgl.End(); open = false; }
        }

        void Vertex(Vector2 s, Vector2 t)
        {
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(s.X, flip ? height - s.Y : s.Y);
        }

        uint TextureId(object tex) => tex switch
        {
            FontPage page => page.Texture().Id,
            Rendering.Texture2D or RenderTexture when Renderer is not null => Renderer.TextureOf(tex).Id,
            _ => Rlgl.GetTextureIdDefault(),
        };

        static byte ToByte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
