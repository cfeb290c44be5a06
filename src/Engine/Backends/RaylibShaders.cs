using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Core;
using static Raylib_cs.Raylib;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// The lit surface shader of the 3D scene: albedo (texture × material colour × vertex colour) lit by
/// an ambient colour and one directional key light with Lambert diffuse, plus an emissive term.
/// When it does not compile the scene falls back to Raylib's default shader (flat colours) with one
/// warning.
/// </summary>
internal sealed class RaylibLitShader : IDisposable
{
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform vec3 keyColor;
        uniform vec3 toKey;
        uniform vec3 emission;
        uniform float lit;
        uniform float faceSign;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Two-sided surfaces light their back with the back's own normal; faceSign is -1 when
            // the model matrix mirrors (the outside then winds the other way).
            if (faceSign != 0.0 && (gl_FrontFacing != (faceSign > 0.0))) n = -n;
            float diffuse = max(dot(n, toKey), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + keyColor * diffuse, lit);
            finalColor = vec4(albedo.rgb * light + emission, albedo.a);
        }
        """;

    private readonly int ambientLoc, keyColorLoc, toKeyLoc, emissionLoc, litLoc, faceSignLoc;
    private bool disposed;

    /// <summary>Compiles the shader; <see cref="IsLit"/> is false (and one warning logged) when it failed.</summary>
    public RaylibLitShader(string vertexSource = VertexSource, string fragmentSource = FragmentSource)
    {
        var shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        uint fallbackId = Rlgl.GetShaderIdDefault();
        if (shader.Id == 0 || shader.Id == fallbackId || !IsShaderValid(shader))
        {
            Log.Warning("the lit scene shader did not compile; the 3D scene is drawn unlit");
            unsafe { Shader = new Shader { Id = fallbackId, Locs = Rlgl.GetShaderLocsDefault() }; }
            return;
        }
        Shader = shader;
        IsLit = true;
        ambientLoc = GetShaderLocation(shader, "ambientColor");
        keyColorLoc = GetShaderLocation(shader, "keyColor");
        toKeyLoc = GetShaderLocation(shader, "toKey");
        emissionLoc = GetShaderLocation(shader, "emission");
        litLoc = GetShaderLocation(shader, "lit");
        faceSignLoc = GetShaderLocation(shader, "faceSign");
    }

    /// <summary>The shader to draw meshes with (Raylib's default one when ours failed).</summary>
    public Shader Shader { get; }

    /// <summary>True when our shader compiled and lighting applies.</summary>
    public bool IsLit { get; }

    /// <summary>The frame's lights: colours as linear RGB, the direction towards the key light in draw space.</summary>
    public void SetLights(Vector3 ambient, Vector3 keyColor, Vector3 toKey)
    {
        if (!IsLit) return;
        SetVec3(ambientLoc, ambient);
        SetVec3(keyColorLoc, keyColor);
        SetVec3(toKeyLoc, toKey);
    }

    /// <summary>The surface's settings for the next draw.</summary>
    public void SetSurface(Vector3 emission, bool lit, float faceSign)
    {
        if (!IsLit) return;
        SetVec3(emissionLoc, emission);
        SetFloat(litLoc, lit ? 1f : 0f);
        SetFloat(faceSignLoc, faceSign);
    }

    private unsafe void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private unsafe void SetFloat(int loc, float v)
    {
        if (loc >= 0) SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (IsLit) UnloadShader(Shader);
    }
}
