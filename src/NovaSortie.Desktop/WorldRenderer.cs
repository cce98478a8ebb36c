using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// Draws the world of the running scene through its camera: the backdrop (gradient, nebula and, behind
/// play scenes, a three-layer parallax starfield), then the sprites by order, then everything that
/// glows (additive sprites and particles). All of it comes from one atlas texture, so a frame costs a
/// handful of draw calls however many objects there are. The gradient and the nebula are baked into
/// one backdrop texture the size of the screen, so the sky costs one opaque quad a frame instead of a
/// stack of screen-sized glows, which a machine drawing in software pays for pixel by pixel.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Premultiplied additive blending: glow adds light, never darkens.</summary>
    public static readonly BlendState Glow = new()
    {
        Name = "Glow",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private const int StarsPerLayer = 90;
    private static readonly float[] LayerDepth = [0.06f, 0.18f, 0.42f];
    private static readonly float[] LayerSize = [0.05f, 0.08f, 0.12f];
    private static readonly float[] LayerBrightness = [0.35f, 0.6f, 0.95f];

    private readonly SpriteBatch batch;
    private readonly HostAtlas atlas;
    private readonly ParticleHost particles;
    private readonly Texture2D gradient;
    private RenderTarget2D? sky;
    private Backdrop skyBackdrop;
    private readonly System.Numerics.Vector3[] stars = new System.Numerics.Vector3[StarsPerLayer * 3];
    private SpriteRenderer[] sprites = new SpriteRenderer[256];
    private long[] keys = new long[256];
    private int spriteCount;
    private readonly Rectangle starRegion;
    private readonly Rectangle glowRegion;
    private readonly bool hasStar, hasGlow;
    private readonly BasicEffect colourEffect;
    // The haze's mesh, made again each frame for the part on screen.
    private readonly GridPatches hazePatches = new();
    private uint[] hazeColours = [];
    private float[] hazeColumns = [], hazeRows = [];
    private VertexPositionColor[] hazeVertices = [];
    private short[] hazeIndices = [];

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, HostAtlas atlas, ParticleHost particles)
    {
        this.batch = batch;
        this.atlas = atlas;
        this.particles = particles;
        hasStar = atlas.TryGet(SpriteNames.Star, out starRegion);
        hasGlow = atlas.TryGet(SpriteNames.Glow, out glowRegion);
        colourEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };

        // The sky's vertical gradient, #070A1C at the top to #0E1433 at the bottom.
        gradient = new Texture2D(device, 1, 256);
        var top = new Color(0x07, 0x0A, 0x1C);
        var bottom = new Color(0x0E, 0x14, 0x33);
        var column = new Color[256];
        for (var i = 0; i < column.Length; i++) column[i] = Color.Lerp(top, bottom, i / 255f);
        gradient.SetData(column);

        var random = new Random(1977);
        for (var i = 0; i < stars.Length; i++)
            stars[i] = new System.Numerics.Vector3(random.NextSingle(), random.NextSingle(), 0.55f + 0.45f * random.NextSingle());
    }

    /// <summary>Clears to black, draws the backdrop and the world inside the letterbox.</summary>
    public void Draw(Runtime runtime, Letterbox box, double time)
    {
        var device = batch.GraphicsDevice;
        // The sky covers the letterbox; only bars around it need clearing (a full clear is a screen's worth of work).
        var viewport = device.Viewport;
        if (box.Bounds != new Rectangle(0, 0, viewport.Width, viewport.Height)) device.Clear(Color.Black);
        var camera = FindCamera(runtime);
        var backdrop = camera?.Backdrop ?? Backdrop.Menu;
        var cameraPosition = camera?.GameObject.Position2 ?? System.Numerics.Vector2.Zero;
        var viewHeight = camera?.ViewHeight ?? 18f;
        var pixelsPerUnit = box.Height / viewHeight;

        var previousScissor = device.ScissorRectangle;
        device.ScissorRectangle = box.Bounds;
        var clip = ClipState;

        var backdropTexture = Sky(device, box, backdrop);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, null, clip);
        batch.Draw(backdropTexture, box.Bounds, Color.White);
        batch.End();

        batch.Begin(SpriteSortMode.Deferred, Glow, SamplerState.LinearClamp, null, clip);
        DrawStars(box, backdrop, cameraPosition, pixelsPerUnit, time);
        batch.End();

        if (camera is not null)
        {
            CollectSprites(runtime);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, clip);
            DrawRings(runtime, box, cameraPosition, pixelsPerUnit, marks: true);
            DrawSprites(box, cameraPosition, pixelsPerUnit, additive: false);
            particles.Draw(batch, atlas, box, cameraPosition, pixelsPerUnit, additive: false);
            batch.End();
            batch.Begin(SpriteSortMode.Deferred, Glow, SamplerState.LinearClamp, null, clip);
            DrawRings(runtime, box, cameraPosition, pixelsPerUnit, marks: false);
            DrawSprites(box, cameraPosition, pixelsPerUnit, additive: true);
            particles.Draw(batch, atlas, box, cameraPosition, pixelsPerUnit, additive: true);
            batch.End();
            DrawHazes(box, cameraPosition, pixelsPerUnit, clip);
        }
        device.ScissorRectangle = previousScissor;
    }

    // The gradient and the nebula for this screen size and backdrop, drawn again only when either changes.
    private RenderTarget2D Sky(GraphicsDevice device, Letterbox box, Backdrop backdrop)
    {
        var size = box.Bounds;
        if (sky is not null && sky.Width == size.Width && sky.Height == size.Height && skyBackdrop == backdrop) return sky;
        sky?.Dispose();
        sky = new RenderTarget2D(device, Math.Max(1, size.Width), Math.Max(1, size.Height), false, SurfaceFormat.Color, DepthFormat.None);
        skyBackdrop = backdrop;
        var previous = device.GetRenderTargets();
        var previousScissor = device.ScissorRectangle;
        device.SetRenderTarget(sky);
        var local = box with { X = 0f, Y = 0f };
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(gradient, local.Bounds, Color.White);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, Glow, SamplerState.LinearClamp);
        DrawNebula(local, backdrop);
        batch.End();
        device.SetRenderTargets(previous);
        device.ScissorRectangle = previousScissor;
        return sky;
    }

    private static readonly RasterizerState ClipState = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    private static Camera2D? FindCamera(Runtime runtime)
    {
        foreach (var camera in runtime.ComponentsOf<Camera2D>())
            if (camera.IsActiveAndEnabled) return camera;
        return null;
    }

    private void CollectSprites(Runtime runtime)
    {
        spriteCount = 0;
        foreach (var sprite in runtime.ComponentsOf<SpriteRenderer>())
        {
            if (!sprite.Enabled || !sprite.GameObject.ActiveInHierarchy) continue;
            if (spriteCount == sprites.Length)
            {
                Array.Resize(ref sprites, sprites.Length * 2);
                Array.Resize(ref keys, keys.Length * 2);
            }
            // Order first, then creation order: a stable sort without allocation.
            keys[spriteCount] = ((long)sprite.Order << 32) | (uint)spriteCount;
            sprites[spriteCount++] = sprite;
        }
        Array.Sort(keys, sprites, 0, spriteCount);
    }

    private void DrawSprites(Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit, bool additive)
    {
        for (var i = 0; i < spriteCount; i++)
        {
            var sprite = sprites[i];
            if (sprite.Additive != additive || IsUprightHaze(sprite)) continue;
            DrawSprite(sprite, box, camera, pixelsPerUnit);
        }
    }

    private void DrawSprite(SpriteRenderer sprite, Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit)
    {
        if (!atlas.TryGet(sprite.Sprite, out var region)) return;
        var obj = sprite.GameObject;
        var screen = OnScreen(obj, box, camera, pixelsPerUnit);
        var scale = new Vector2(sprite.Width * pixelsPerUnit / region.Width, sprite.Height * pixelsPerUnit / region.Height);
        var reach = MathF.Max(sprite.Width, sprite.Height) * pixelsPerUnit;
        if (screen.X < box.X - reach || screen.X > box.X + box.Width + reach || screen.Y < box.Y - reach || screen.Y > box.Y + box.Height + reach)
            return;
        batch.Draw(atlas.Texture, screen, region, UiStyle.Premultiply(sprite.Tint),
            -obj.Rotation * (MathF.PI / 180f), new Vector2(region.Width / 2f, region.Height / 2f), scale, SpriteEffects.None, 0f);
    }

    // The rings' marks go with the plain sprites, their dashes with the glowing ones; a ring wholly off screen is skipped.
    private void DrawRings(Runtime runtime, Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit, bool marks)
    {
        foreach (var ring in runtime.ComponentsOf<RingRenderer>())
        {
            if (!ring.Enabled || !ring.GameObject.ActiveInHierarchy || ring.Places <= 0) continue;
            var (sprite, length, width, tint) = marks
                ? (ring.MarkSprite, ring.MarkSize, ring.MarkSize, ring.MarkTint)
                : (ring.DashSprite, ring.DashLength, ring.DashWidth, ring.DashTint);
            if (!atlas.TryGet(sprite, out var region)) continue;
            var centre = OnScreen(ring.GameObject, box, camera, pixelsPerUnit);
            var radius = ring.Radius * pixelsPerUnit;
            var reach = radius + MathF.Max(length, width) * pixelsPerUnit;
            if (centre.X < box.X - reach || centre.X > box.X + box.Width + reach || centre.Y < box.Y - reach || centre.Y > box.Y + box.Height + reach)
                continue;
            var scale = new Vector2(length * pixelsPerUnit / region.Width, width * pixelsPerUnit / region.Height);
            var origin = new Vector2(region.Width / 2f, region.Height / 2f);
            var colour = UiStyle.Premultiply(tint);
            for (var place = 0; place < ring.Places; place++)
            {
                if (ring.IsMark(place) != marks) continue;
                var angle = MathF.Tau * place / ring.Places;
                var at = centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius;
                // A dash lies along the ring; a mark stands upright.
                batch.Draw(atlas.Texture, at, region, colour, marks ? 0f : -(angle + MathF.PI / 2f), origin, scale, SpriteEffects.None, 0f);
            }
        }
    }

    private static Vector2 OnScreen(SceneObject obj, Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit)
    {
        var (p, centre) = (obj.Position, box.Centre);
        return new Vector2(centre.X + (p.X - camera.X) * pixelsPerUnit, centre.Y - (p.Y - camera.Y) * pixelsPerUnit);
    }

    // An upright glow whose texels the atlas keeps (the haze) is drawn as a mesh of their colours.
    private bool IsUprightHaze(SpriteRenderer sprite) =>
        sprite.Additive && sprite.GameObject.Rotation == 0f && atlas.TryGetTexels(sprite.Sprite, out _, out _);

    // A zone's haze fills most of the screen. It is a small picture stretched far, so what filtering
    // gives between its texels' centres is their colours blended in a straight line; drawn as a mesh of
    // those colours, with a corner on the texels' centres, it needs no texture reads, which a software
    // rasteriser pays for pixel by pixel. Cells that blend the same way are drawn as one rectangle (the
    // even middle, each row of the fading edges), and cells that add no light not at all. All edges
    // lie on the same rows and columns, so every pixel is drawn once. Glow adds, so drawing the hazes
    // last changes nothing.
    private void DrawHazes(Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit, RasterizerState clip)
    {
        for (var i = 0; i < spriteCount; i++)
        {
            var sprite = sprites[i];
            if (IsUprightHaze(sprite)) DrawHazeMesh(sprite, box, OnScreen(sprite.GameObject, box, camera, pixelsPerUnit), pixelsPerUnit, clip);
        }
    }

    private void DrawHazeMesh(SpriteRenderer haze, Letterbox box, Vector2 centre, float pixelsPerUnit, RasterizerState clip)
    {
        atlas.TryGetTexels(haze.Sprite, out var texels, out var side);
        var (width, height) = (haze.Width * pixelsPerUnit, haze.Height * pixelsPerUnit);
        var (left, top) = (centre.X - width / 2f, centre.Y - height / 2f);
        var (step, rise) = (width / side, height / side);
        var bounds = box.Bounds;
        // The texel centres whose cells reach the screen.
        var firstColumn = Math.Clamp((int)MathF.Floor((bounds.Left - left) / step - 0.5f), 0, side - 1);
        var lastColumn = Math.Clamp((int)MathF.Ceiling((bounds.Right - left) / step - 0.5f), 0, side - 1);
        var firstRow = Math.Clamp((int)MathF.Floor((bounds.Top - top) / rise - 0.5f), 0, side - 1);
        var lastRow = Math.Clamp((int)MathF.Ceiling((bounds.Bottom - top) / rise - 0.5f), 0, side - 1);
        var (columns, rows) = (lastColumn - firstColumn + 1, lastRow - firstRow + 1);
        if (columns < 2 || rows < 2) return;

        var tint = UiStyle.Premultiply(haze.Tint);
        if (hazeColours.Length < side * side)
        {
            hazeColours = new uint[side * side];
            hazeColumns = new float[side];
            hazeRows = new float[side];
        }
        for (var column = 0; column < columns; column++) hazeColumns[column] = left + (firstColumn + column + 0.5f) * step;
        for (var row = 0; row < rows; row++)
        {
            hazeRows[row] = top + (firstRow + row + 0.5f) * rise;
            for (var column = 0; column < columns; column++)
            {
                var texel = texels[(firstRow + row) * side + firstColumn + column];
                // The texel times the tint, as the sprite's shader would give it.
                hazeColours[row * columns + column] = new Color(Product(texel.R, tint.R), Product(texel.G, tint.G), Product(texel.B, tint.B), Product(texel.A, tint.A)).PackedValue;
            }
        }
        hazePatches.Cut(hazeColours.AsSpan(0, columns * rows), columns, rows);
        if (hazePatches.Count == 0) return;
        if (hazeVertices.Length < hazePatches.Count * 4)
        {
            hazeVertices = new VertexPositionColor[hazePatches.Count * 4];
            hazeIndices = new short[hazePatches.Count * 6];
        }
        var (vertexCount, indexCount) = (0, 0);
        foreach (var patch in hazePatches.Patches)
        {
            var (x0, y0, x1, y1) = (hazeColumns[patch.Column], hazeRows[patch.Row], hazeColumns[patch.Right], hazeRows[patch.Bottom]);
            var first = (short)vertexCount;
            hazeVertices[vertexCount++] = HazeVertex(x0, y0, patch.Row * columns + patch.Column);
            hazeVertices[vertexCount++] = HazeVertex(x1, y0, patch.Row * columns + patch.Right);
            hazeVertices[vertexCount++] = HazeVertex(x0, y1, patch.Bottom * columns + patch.Column);
            hazeVertices[vertexCount++] = HazeVertex(x1, y1, patch.Bottom * columns + patch.Right);
            foreach (var corner in (ReadOnlySpan<int>)[0, 1, 2, 1, 3, 2]) hazeIndices[indexCount++] = (short)(first + corner);
        }

        var device = batch.GraphicsDevice;
        var viewport = device.Viewport;
        colourEffect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        device.BlendState = Glow;
        device.RasterizerState = clip;
        device.DepthStencilState = DepthStencilState.None;
        colourEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, hazeVertices, 0, vertexCount, hazeIndices, 0, indexCount / 3);
    }

    private VertexPositionColor HazeVertex(float x, float y, int corner) =>
        new(new Vector3(x, y, 0f), new Color { PackedValue = hazeColours[corner] });

    // The product of two channels as the shader gives it: their product over 255, to the nearest.
    private static byte Product(byte a, byte b) => (byte)((a * b * 2 + 255) / 510);

    // Far clouds of light, fixed to the screen: they sit too far away to move with the camera.
    private void DrawNebula(Letterbox box, Backdrop backdrop)
    {
        if (!hasGlow) return;
        var strength = backdrop == Backdrop.Menu ? 0.17f : 0.11f;
        ReadOnlySpan<(float X, float Y, float R, byte Cr, byte Cg, byte Cb)> clouds =
        [
            (0.22f, 0.30f, 0.55f, 0x7B, 0x2C, 0xBF),
            (0.78f, 0.68f, 0.62f, 0x00, 0xB4, 0xD8),
            (0.60f, 0.18f, 0.38f, 0x00, 0xB4, 0xD8),
            (0.35f, 0.82f, 0.45f, 0x7B, 0x2C, 0xBF),
        ];
        for (var i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            var x = box.X + (c.X + 0.03f * MathF.Sin(i)) * box.Width;
            var y = box.Y + (c.Y + 0.03f * MathF.Cos(i)) * box.Height;
            var radius = c.R * box.Height;
            var colour = new Color(c.Cr, c.Cg, c.Cb) * strength;
            batch.Draw(atlas.Texture, new Vector2(x, y), glowRegion, colour, 0f,
                new Vector2(glowRegion.Width / 2f, glowRegion.Height / 2f), radius * 2f / glowRegion.Width, SpriteEffects.None, 0f);
        }
    }

    private void DrawStars(Letterbox box, Backdrop backdrop, System.Numerics.Vector2 camera, float pixelsPerUnit, double time)
    {
        if (!hasStar) return;
        var tile = box.Height;
        var layers = backdrop == Backdrop.Starfield ? 3 : 2;
        for (var layer = 3 - layers; layer < 3; layer++)
        {
            var depth = backdrop == Backdrop.Starfield ? LayerDepth[layer] : 0f;
            var offsetX = Wrap(camera.X * pixelsPerUnit * depth, tile);
            var offsetY = Wrap(-camera.Y * pixelsPerUnit * depth, tile);
            var size = LayerSize[layer] * pixelsPerUnit / starRegion.Width;
            for (var s = 0; s < StarsPerLayer; s++)
            {
                var star = stars[layer * StarsPerLayer + s];
                var twinkle = 0.75f + 0.25f * MathF.Sin((float)time * (1.5f + star.Z * 2f) + s);
                var colour = Color.White * (LayerBrightness[layer] * star.Z * twinkle);
                var baseX = star.X * tile - offsetX;
                var baseY = star.Y * tile - offsetY;
                for (var tx = baseX; tx < box.Width; tx += tile)
                {
                    if (tx < 0) continue;
                    for (var ty = baseY; ty < box.Height; ty += tile)
                    {
                        if (ty < 0) continue;
                        batch.Draw(atlas.Texture, new Vector2(box.X + tx, box.Y + ty), starRegion, colour, 0f,
                            new Vector2(starRegion.Width / 2f, starRegion.Height / 2f), size * (0.7f + star.Z * 0.6f), SpriteEffects.None, 0f);
                    }
                }
            }
        }
    }

    private static float Wrap(float value, float period)
    {
        var r = value % period;
        return r < 0 ? r + period : r;
    }

    public void Dispose()
    {
        sky?.Dispose();
        gradient.Dispose();
        colourEffect.Dispose();
    }
}
