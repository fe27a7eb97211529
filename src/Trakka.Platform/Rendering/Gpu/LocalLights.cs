using System.Numerics;
using Raylib_cs;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// The local lights one camera's picture is lit with: the <see cref="LocalLight.SceneLimit"/>
/// shining lights in view nearest the eye for their reach (distance over range: a floodlight far
/// off may light more of the picture than a headlamp close by), packed for the lit programs. A
/// light fades out as the next one left out comes as near, so that none pops when the choice changes.
/// Each draw is lit only with the lights that reach its box (<see cref="MaskFor"/>).
/// </summary>
internal sealed unsafe class LocalLights
{
    const int Limit = LocalLight.SceneLimit;

    // How much nearer (in ranges) the nearest light left out may come than a chosen one before that one has faded out.
    const float FadeWidth = 0.25f;

    readonly LocalLight?[] chosen = new LocalLight?[Limit];
    readonly float[] keys = new float[Limit];
    readonly Vector4[] positions = new Vector4[Limit];
    readonly Vector4[] colors = new Vector4[Limit];
    readonly Vector4[] axes = new Vector4[Limit];
    readonly float[] fades = new float[Limit];

    /// <summary>The number of lights chosen.</summary>
    public int Count { get; private set; }

    /// <summary>The <paramref name="index"/>th light chosen, nearest first, and how far it has faded in (1 full, 0 out).</summary>
    public (LocalLight Light, float Fade) this[int index] => (chosen[index]!, fades[index]);

    /// <summary>Chooses the lights for a picture seen from <paramref name="eye"/> through <paramref name="frustum"/>.</summary>
    public void Choose(Vector3 eye, in Frustum frustum)
    {
        Count = 0;
        var nearestLeftOut = float.PositiveInfinity;
        var all = LocalLight.Active;
        for (var i = 0; i < all.Count; i++)
        {
            var light = all[i];
            if (!light.Shines)
                continue;
            var centre = light.Transform.Position;
            var range = light.Range;
            if (!frustum.Intersects(new Bounds(centre, new Vector3(range))))
                continue;
            var key = Vector3.Distance(eye, centre) / range;
            if (Count == Limit && key >= keys[Limit - 1])
            {
                nearestLeftOut = MathF.Min(nearestLeftOut, key);
                continue;
            }
            if (Count == Limit)
                nearestLeftOut = MathF.Min(nearestLeftOut, keys[Limit - 1]);
            // Insertion by key, nearest first.
            var j = Math.Min(Count, Limit - 1);
            while (j > 0 && keys[j - 1] > key)
            {
                keys[j] = keys[j - 1];
                chosen[j] = chosen[j - 1];
                j--;
            }
            keys[j] = key;
            chosen[j] = light;
            Count = Math.Min(Count + 1, Limit);
        }
        for (var i = 0; i < Count; i++)
        {
            var light = chosen[i]!;
            var fade = float.IsPositiveInfinity(nearestLeftOut) ? 1f : Math.Clamp((nearestLeftOut - keys[i]) / FadeWidth, 0f, 1f);
            fades[i] = fade;
            var range = light.Range;
            positions[i] = new Vector4(light.Transform.Position, 1f / (range * range));
            var c = light.Color;
            var strength = light.Intensity * fade;
            if (light.SpotAngle > 0f)
            {
                var (outer, inner) = LocalLight.ConeCosines(light.SpotAngle);
                colors[i] = new Vector4(c.Rf * strength, c.Gf * strength, c.Bf * strength, outer);
                axes[i] = new Vector4(light.Transform.Forward, 1f / MathF.Max(inner - outer, 1e-3f));
            }
            else
            {
                colors[i] = new Vector4(c.Rf * strength, c.Gf * strength, c.Bf * strength, -2f);
                axes[i] = new Vector4(0f, 0f, 0f, 1f);
            }
        }
        Array.Clear(chosen, Count, Limit - Count);
    }

    /// <summary>The lights (one bit each) whose reach meets <paramref name="bounds"/>.</summary>
    public int MaskFor(in Bounds bounds)
    {
        var mask = 0;
        for (var i = 0; i < Count; i++)
        {
            var p = positions[i];
            var range = 1f / MathF.Sqrt(p.W);
            if (bounds.DistanceTo(new Vector3(p.X, p.Y, p.Z)) < range)
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Hands the lights to a lit program (its count, positions, colours and axes).</summary>
    public void Upload(int countLoc, int positionLoc, int colorLoc, int axisLoc)
    {
        var count = Count;
        Rlgl.SetUniform(countLoc, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0)
            return;
        fixed (Vector4* p = positions)
            Rlgl.SetUniform(positionLoc, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors)
            Rlgl.SetUniform(colorLoc, c, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* a = axes)
            Rlgl.SetUniform(axisLoc, a, (int)ShaderUniformDataType.Vec4, count);
    }
}
