using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// Draws uploaded meshes in runs that keep one shader bound. Raylib's DrawMesh binds and unbinds
/// the program, the vertex array and every texture of the material on each call; a software
/// driver revalidates its whole pipeline on each of those, which costs more than the triangles of
/// a small mesh. Within a run only the matrices change per draw; the caller sets the material's
/// uniforms and textures when the material changes.
/// </summary>
internal static unsafe class MeshDraws
{
    static Matrix4x4 viewProjection;
    static Shader current;

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern void rlDrawVertexArray(int offset, int count);

    /// <summary>
    /// Hands what has been drawn so far to the driver. A software driver only starts rasterising a
    /// frame's draws once they are flushed; flushing part-way lets its threads shade the first
    /// draws while this thread still sends the rest.
    /// </summary>
    public static void Flush()
    {
        if (GlCalls.Flush != null)
            GlCalls.Flush();
    }

    /// <summary>Starts a run with <paramref name="shader"/> under Raylib's current view and projection, after drawing what Raylib has batched.</summary>
    public static void Begin(Shader shader)
    {
        Begin();
        Use(shader);
    }

    /// <summary>Starts a run under Raylib's current view and projection, after drawing what Raylib has batched; <see cref="Use"/> picks its shader.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>Binds <paramref name="shader"/> for the run's next draws.</summary>
    public static void Use(Shader shader)
    {
        current = shader;
        Rlgl.EnableShader(shader.Id);
    }

    /// <summary>Binds the run's shader again, after something else (Raylib's batch, a state change that flushes it) may have bound another.</summary>
    public static void Rebind()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(current.Id);
    }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="model"/> (a Raylib matrix) in the run's shader.</summary>
    public static void Draw(in RlMesh mesh, in Matrix4x4 model)
    {
        var locs = current.Locs;
        var modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc != -1)
            Rlgl.SetUniformMatrix(modelLoc, model);
        var normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc != -1)
            Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(model, viewProjection));
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
            return;
        if (mesh.Indices != null)
            rlDrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else
            rlDrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Draws every chunk of an uploaded sub-mesh with <paramref name="model"/> (a Raylib matrix).</summary>
    public static void Draw(List<RlMesh> parts, in Matrix4x4 model)
    {
        for (var p = 0; p < parts.Count; p++)
            Draw(parts[p], model);
    }

    /// <summary>Ends the run: no vertex array and no program stay bound for Raylib's own drawing.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
