using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Core;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// Smooths the stair-stepped edges of a picture drawn without multisampling or supersampling: each
/// pixel on a contrasting edge is blended along the edge's direction (fast approximate
/// antialiasing, one pass of nine texture reads). Used where every extra pixel costs, on a software
/// renderer; the 3D scene goes through it and the user interface, already smooth, is drawn after.
/// </summary>
internal sealed class RaylibFxaa : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        vec3 at(ivec2 p, ivec2 size) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaNW = dot(at(p + ivec2(-1, -1), size), toLuma);
            float lumaNE = dot(at(p + ivec2(1, -1), size), toLuma);
            float lumaSW = dot(at(p + ivec2(-1, 1), size), toLuma);
            float lumaSE = dot(at(p + ivec2(1, 1), size), toLuma);
            float lumaM = dot(rgbM, toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));

            // The edge runs across the steepest luma change; step along it, at most 8 pixels.
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, toLuma);
            vec3 rgb = (lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB;
            // Flat areas keep their own pixel: no blur away from edges.
            finalColor = vec4(lumaMax - lumaMin < max(1.0 / 24.0, lumaMax / 8.0) ? rgbM : rgb, 1.0);
        }
        """;

    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly Shader shader;
    private readonly int texelSizeLoc;
    private bool disposed;

    private RaylibFxaa(Shader shader)
    {
        this.shader = shader;
        texelSizeLoc = GetShaderLocation(shader, "texelSize");
    }

    /// <summary>The filter, or null (with a warning) when its shader does not compile here.</summary>
    public static RaylibFxaa? TryLoad()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !IsShaderValid(shader))
        {
            Log.Warning("the edge-smoothing shader did not compile; 3D edges are drawn unsmoothed");
            return null;
        }
        return new RaylibFxaa(shader);
    }

    /// <summary>
    /// Draws <paramref name="source"/> (a render target, stored upside down) smoothed, pixel for
    /// pixel with its top-left at <paramref name="at"/>, replacing what is there.
    /// </summary>
    public unsafe void Draw(Texture2D source, Vector2 at)
    {
        var texel = new Vector2(1f / source.Width, 1f / source.Height);
        SetShaderValue(shader, texelSizeLoc, &texel, ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(at.X, at.Y, source.Width, source.Height), Vector2.Zero, 0f, RColor.White);
        EndBlendMode();
        EndShaderMode();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadShader(shader);
    }
}
