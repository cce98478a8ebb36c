using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// Simulates the particles of every particle effect in the scene. Particles live in the world, so
/// exhaust trails behind a turning ship. Playing an effect whose particles are still in flight lets it
/// carry on (an explosion asked for every frame keeps billowing instead of piling up into a flat disc);
/// once they are gone, the next play starts a fresh burst. An effect that stops (or whose object is
/// gone) emits no more, and its particles fade out.
/// </summary>
public sealed class ParticleHost
{
    private readonly Dictionary<ParticleEffect, Emitter> emitters = [];
    private readonly List<ParticleEffect> finished = [];
    private readonly Random random = new(7);
    private int generation;

    public int LiveParticles
    {
        get
        {
            var n = 0;
            foreach (var e in emitters.Values) n += e.Live;
            return n;
        }
    }

    public void Update(Runtime runtime, float dt)
    {
        generation++;
        foreach (var effect in runtime.ComponentsOf<ParticleEffect>())
        {
            if (!emitters.TryGetValue(effect, out var emitter))
                emitters[effect] = emitter = new Emitter(ParticlePresets.For(effect.Preset), effect.PlayCount);
            emitter.Generation = generation;
            emitter.Emit(effect, dt, random);
        }
        foreach (var (effect, emitter) in emitters)
        {
            emitter.Step(dt);
            if (emitter.Generation != generation && emitter.Live == 0) finished.Add(effect);
        }
        foreach (var effect in finished) emitters.Remove(effect);
        finished.Clear();
    }

    public void Clear() => emitters.Clear();

    public void Draw(SpriteBatch batch, HostAtlas atlas, Letterbox box, System.Numerics.Vector2 camera, float pixelsPerUnit, bool additive)
    {
        var centre = box.Centre;
        foreach (var emitter in emitters.Values)
        {
            if (emitter.Look.Additive != additive || emitter.Live == 0) continue;
            if (!atlas.TryGet(emitter.Look.Sprite, out var region)) continue;
            var origin = new Vector2(region.Width / 2f, region.Height / 2f);
            // Colours blend in straight alpha and are premultiplied afterwards, so a spark that fades
            // towards a transparent red passes through red on its way out instead of dimming to grey.
            var start = Straight(emitter.Look.StartColor);
            var end = Straight(emitter.Look.EndColor);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref var p = ref particles[i];
                if (p.Age >= p.Lifetime) continue;
                var t = p.Age / p.Lifetime;
                var size = MathHelper.Lerp(emitter.Look.StartSize, emitter.Look.EndSize, t) * p.Scale;
                var screen = new Vector2(centre.X + (p.X - camera.X) * pixelsPerUnit, centre.Y - (p.Y - camera.Y) * pixelsPerUnit);
                var colour = Vector4.Lerp(start, end, t);
                colour.X *= colour.W;
                colour.Y *= colour.W;
                colour.Z *= colour.W;
                batch.Draw(atlas.Texture, screen, region, new Color(colour), 0f, origin,
                    size * pixelsPerUnit / region.Width, SpriteEffects.None, 0f);
            }
        }
    }

    private static Vector4 Straight(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private struct Particle
    {
        public float X, Y, Vx, Vy, Age, Lifetime, Scale;
    }

    private sealed class Emitter(ParticleLook look, int playsSeen)
    {
        private const int Capacity = 384;
        // Particles lose 2% of their speed every sixtieth of a second, whatever the frame rate.
        private const float DragPerTick = 0.98f;
        private float owed;
        private float emitting;
        private int next;

        private Particle[]? particles;

        public ParticleLook Look { get; } = look;
        // Most effects idle most of the time (an alien's death burst waits for its death): their buffer
        // is made at the first particle, and an empty one is never stepped.
        public Particle[] Particles => particles ??= new Particle[Capacity];
        public int Generation { get; set; }
        public int Live { get; private set; }

        public void Emit(ParticleEffect effect, float dt, Random random)
        {
            if (effect.PlayCount != playsSeen && Live > 0) playsSeen = effect.PlayCount;
            if (effect.PlayCount != playsSeen)
            {
                playsSeen = effect.PlayCount;
                emitting = Look.Lifetime;
                for (var i = 0; i < (int)MathF.Round(Look.Burst * MathF.Max(effect.Scale, 0.25f)); i++) Spawn(effect, random);
            }
            if (!effect.IsPlaying || !effect.IsActiveAndEnabled || Look.Rate <= 0f) return;
            // A one-shot effect keeps emitting for one particle lifetime after it is played.
            if (!effect.Looping)
            {
                if (emitting <= 0f) return;
                emitting -= dt;
            }
            owed += Look.Rate * dt;
            while (owed >= 1f)
            {
                owed -= 1f;
                Spawn(effect, random);
            }
        }

        private void Spawn(ParticleEffect effect, Random random)
        {
            var obj = effect.GameObject;
            var position = obj.Position2;
            var back = -obj.Up;
            var spread = Look.Spread * (MathF.PI / 180f);
            var angle = MathF.Atan2(back.Y, back.X) + (random.NextSingle() - 0.5f) * spread;
            var speed = Look.Speed * effect.Scale * (0.6f + 0.4f * random.NextSingle());
            ref var p = ref Particles[next];
            next = (next + 1) % Capacity;
            Live = Math.Min(Live + 1, Capacity);
            p.X = position.X;
            p.Y = position.Y;
            p.Vx = MathF.Cos(angle) * speed;
            p.Vy = MathF.Sin(angle) * speed;
            p.Age = 0f;
            p.Lifetime = Look.Lifetime * (0.7f + 0.3f * random.NextSingle());
            p.Scale = effect.Scale * (0.75f + 0.5f * random.NextSingle());
        }

        public void Step(float dt)
        {
            if (Live == 0) return;
            var live = 0;
            var drag = MathF.Pow(DragPerTick, dt * 60f);
            for (var i = 0; i < Particles.Length; i++)
            {
                ref var p = ref Particles[i];
                if (p.Age >= p.Lifetime) continue;
                p.Age += dt;
                p.X += p.Vx * dt;
                p.Y += p.Vy * dt;
                p.Vx *= drag;
                p.Vy *= drag;
                if (p.Age < p.Lifetime) live++;
            }
            Live = live;
        }
    }
}
