namespace Ringside.Desktop.Rendering;

/// <summary>GLSL sources: the lit surface (lit per pixel or per vertex, rigid or skinned), the cast floor shadow, the sky gradient and the anti-aliasing pass.</summary>
static class Shaders
{
    /// <summary>Most bones one skinned draw may carry.</summary>
    public const int MaxBones = 32;

    // The blend of up to four bones that bends one vertex (mesh space to world space). A bone is the top three rows of its matrix,
    // three vec4s from 3 * bone: the last row of a pose is always (0, 0, 0, 1), and a software rasteriser pays for every value it gathers.
    static readonly string SkinInputs = $$"""
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform vec4 bones[{{3 * MaxBones}}];
        void skinRows(out vec4 x, out vec4 y, out vec4 z)
        {
            ivec4 b = ivec4(vertexBoneIds) * 3;
            vec4 w = vertexBoneWeights;
            x = bones[b.x] * w.x + bones[b.y] * w.y + bones[b.z] * w.z + bones[b.w] * w.w;
            y = bones[b.x + 1] * w.x + bones[b.y + 1] * w.y + bones[b.z + 1] * w.z + bones[b.w + 1] * w.w;
            z = bones[b.x + 2] * w.x + bones[b.y + 2] * w.y + bones[b.z + 2] * w.z + bones[b.w + 2] * w.w;
        }
        vec3 bend(vec4 x, vec4 y, vec4 z, vec4 p) { return vec3(dot(x, p), dot(y, p), dot(z, p)); }
        """;

    // Where a vertex lands: its world position and normal, and its clip position. A rigid mesh is placed by its model matrix.
    const string Rigid = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        vec4 place(out vec3 world, out vec3 normal)
        {
            world = vec3(matModel * vec4(vertexPosition, 1.0));
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            return mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A skinned mesh is bent by its bones into world space and drawn with the view and projection alone; the bones scale
    // evenly, so the blended matrix turns normals as it turns the surface.
    static readonly string Skinned = $$"""
        {{SkinInputs}}
        vec4 place(out vec3 world, out vec3 normal)
        {
            vec4 x, y, z;
            skinRows(x, y, z);
            world = bend(x, y, z, vec4(vertexPosition, 1.0));
            normal = normalize(bend(x, y, z, vec4(vertexNormal, 0.0)));
            return mvp * vec4(world, 1.0);
        }
        """;

    // Lit per pixel: the surface stage gets the position and normal.
    const string PerPixel = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        void shade(vec3 world, vec3 n)
        {
            fragPosition = world;
            fragNormal = n;
        }
        """;

    // Lit per vertex: the ambient, key and fill terms of the surface stage, and the fog, without highlights.
    const string PerVertex = """
        uniform vec3 keyDirection;
        uniform vec3 keyColor;
        uniform vec3 fillDirection;
        uniform vec3 fillColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec3 fragLight;
        out float fragFog;
        void shade(vec3 world, vec3 n)
        {
            vec3 ambient = ambientColor * (0.75 + 0.25 * n.y);
            vec3 lit = ambient + keyColor * max(dot(n, -keyDirection), 0.0) + fillColor * max(dot(n, -fillDirection), 0.0);
            fragLight = unlit > 0.5 ? vec3(1.0) : lit;
            fragFog = fogRange.y > fogRange.x ? clamp((distance(viewPosition, world) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
        }
        """;

    static string LitStage(string placing, string shading) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        {{placing}}
        {{shading}}
        void main()
        {
            vec3 world;
            vec3 n;
            gl_Position = place(world, n);
            shade(world, n);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
        }
        """;

    /// <summary>The vertex stages of the lit surface: rigid or skinned, lit per pixel or per vertex.</summary>
    public static readonly string LitVertex = LitStage(Rigid, PerPixel);
    public static readonly string SkinnedVertex = LitStage(Skinned, PerPixel);
    public static readonly string VertexLitVertex = LitStage(Rigid, PerVertex);
    public static readonly string SkinnedVertexLitVertex = LitStage(Skinned, PerVertex);

    /// <summary>The surface stage for light worked out per vertex: a texture read and a multiply per pixel.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight + emission, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// A skinned body flattened onto the shadow plane along the key light, drawn into the shadow mask: the rectangle of the
    /// plane <c>maskRect</c> names (lowest x and z, then one over its width and depth) fills the mask. The light is kept at
    /// least this steep so a low sun does not stretch the shadow across the arena.
    /// </summary>
    public static readonly string CastShadowVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        uniform vec3 lightDirection;
        uniform float planeHeight;
        uniform vec4 maskRect;
        {{SkinInputs}}
        void main()
        {
            vec4 x, y, z;
            skinRows(x, y, z);
            vec3 p = bend(x, y, z, vec4(vertexPosition, 1.0));
            vec3 l = normalize(vec3(lightDirection.x, min(lightDirection.y, -0.35), lightDirection.z));
            p += l * (max(p.y - planeHeight, 0.0) / -l.y);
            gl_Position = vec4((p.xz - maskRect.xy) * maskRect.zw * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>Marks the mask where a body's shadow falls; overlapping triangles mark it once, so the shadow darkens evenly.</summary>
    public const string CastShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 keyDirection;
        uniform vec3 keyColor;
        uniform vec3 fillDirection;
        uniform vec3 fillColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float specular;
        uniform vec2 shine;
        uniform float rim;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 colour = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Ambient is brighter from above than from below, so undersides read as shaded.
                vec3 ambient = ambientColor * (0.75 + 0.25 * n.y);
                float key = max(dot(n, -keyDirection), 0.0);
                float fill = max(dot(n, -fillDirection), 0.0);
                vec3 light = ambient + keyColor * key + fillColor * fill;
                vec3 toEye = normalize(viewPosition - fragPosition);
                vec3 halfway = normalize(toEye - keyDirection);
                // The quality level caps the highlight, the material scales it (x) and sets its tightness (y).
                float highlight = specular * shine.x * pow(max(dot(n, halfway), 0.0), shine.y) * step(0.0, key);
                // Light grazing the silhouette's edge lifts a figure off the darker crowd behind it.
                float edge = rim * pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
                colour = base.rgb * light + keyColor * highlight + (keyColor + fillColor + ambientColor) * 0.5 * edge;
            }
            colour += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPosition, fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                colour = mix(colour, fogColor, f);
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // Pinned just inside the far plane: drawn after the scene, it fills only the pixels nothing covered.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(direction).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyBottom, pow(-y, 0.4));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>A light edge-smoothing pass over the finished 3D image (luma-based, one pass).</summary>
    public const string AntiAliasFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // Unfiltered reads for the contrast test, which most pixels end at; filtered ones only on edges.
            ivec2 size = textureSize(texture0, 0);
            ivec2 at = clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1);
            ivec2 last = size - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            vec3 nw = texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb;
            float lNW = luma(nw), lNE = luma(ne), lSW = luma(sw), lSE = luma(se), lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.05, lMax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
