/*
 * Holds the GLSL for three vertex and fragment pairs, which ShaderSet.Load compiles and whose
 * uniforms it finds by name, so renaming a uniform here means changing the string there too. The
 * lit pair draws instanced meshes with sun, ambient, rim, fog and shadows read from a depth map.
 * The depth pair writes depth alone, taking position and model matrix from the same attribute
 * locations as the lit pair. The sky pair ignores meshes and rebuilds a view ray per pixel.
 * Outputs of a vertex stage reach the fragment stage by name, so both sides must agree.
 */
namespace Kiln.Rendering.Gpu;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class ShaderSources
{
    // Per-instance attributes follow the mesh's: model matrix in 10-13, colour 14, emission 15.
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;

        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;

        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vVertexColor;
        out vec4 vTint;
        out vec3 vEmission;
        out vec4 vLightPos;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // The cofactor matrix is the inverse transpose up to scale: normals stay right under squash
            // and stretch for three cross products instead of a matrix inverse per vertex.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vNormal = normalize(cof * vertexNormal);
            vWorldPos = world.xyz;
            vUv = vertexTexCoord;
            vVertexColor = vertexColor;
            vTint = instanceColor;
            vEmission = instanceEmission.rgb;
            vLightPos = uLightViewProj * world;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// Alpha is tested first, so nearly invisible pixels write neither colour nor depth, and unlit
    /// surfaces return before any lighting. shadowFactor treats points outside the light's view as
    /// lit and raises its depth bias as the surface turns from the sun. With softness 1 it takes 4
    /// by 4 taps weighted 1-f, 1, 1, f per axis, a total of 9. Diffuse wraps past the terminator:
    /// at a dot product of 0 it is 0.35 / 1.35 = 0.26, smoothed to about 0.17, and it reaches 0 at
    /// -0.35. uFog.z switches fog on, and uFog.x must stay below uFog.y because smoothstep is
    /// undefined otherwise.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vVertexColor;
        in vec4 vTint;
        in vec3 vEmission;
        in vec4 vLightPos;

        uniform sampler2D texture0;
        uniform sampler2D uShadowMap;
        uniform int uUseTexture;
        uniform int uUnlit;
        uniform int uShadows;
        uniform int uReceiveShadows;
        uniform int uShadowSoftness;
        uniform float uShadowTexel;
        uniform float uShadowStrength;
        uniform vec3 uShadowTint;
        uniform vec4 uSecondary;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec3 uCameraPos;
        uniform vec4 uRim;
        uniform float uMaterialRim;
        uniform vec3 uFogColor;
        uniform vec3 uFog;

        out vec4 finalColor;

        float shadowAt(vec2 uv, float depth)
        {
            return depth > texture(uShadowMap, uv).r ? 0.0 : 1.0;
        }

        // Bilinear-weighted taps over a (2r+2)^2 texel footprint: soft edges without banding, wider with r.
        float shadowFactor(vec3 n)
        {
            vec3 p = vLightPos.xyz / vLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -uSunDir), 0.0, 1.0);
            float depth = p.z - (0.0012 + 0.004 * slope);
            vec2 texel = vec2(uShadowTexel);
            vec2 f = fract(p.xy / texel + 0.5);
            vec2 base = (floor(p.xy / texel + 0.5) - 0.5) * texel;
            int r = clamp(uShadowSoftness, 0, 2);
            float sum = 0.0;
            float total = 0.0;
            for (int y = -r; y <= r + 1; y++)
            for (int x = -r; x <= r + 1; x++)
            {
                float wx = x == -r ? 1.0 - f.x : (x == r + 1 ? f.x : 1.0);
                float wy = y == -r ? 1.0 - f.y : (y == r + 1 ? f.y : 1.0);
                float w = wx * wy;
                sum += w * shadowAt(base + vec2(x, y) * texel, depth);
                total += w;
            }
            return sum / total;
        }

        void main()
        {
            vec4 tex = uUseTexture == 1 ? texture(texture0, vUv) : vec4(1.0);
            vec3 albedo = mix(uSecondary.rgb, vTint.rgb, vVertexColor.r) * tex.rgb;
            float alpha = vTint.a * tex.a * vVertexColor.a;
            if (alpha < 0.01) discard;
            if (uUnlit == 1)
            {
                finalColor = vec4(albedo + vEmission, alpha);
                return;
            }
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -uSunDir;
            float ndl = dot(n, l);
            // Wrapped diffuse: the terminator is soft, the dark side never goes flat black.
            float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            float sh = 1.0;
            if (uShadows == 1 && uReceiveShadows == 1) sh = shadowFactor(n);
            float lit = diffuse * mix(1.0, sh, uShadowStrength);
            vec3 hemi = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
            // Shaded parts lean to a cool tint instead of grey.
            vec3 shade = mix(uShadowTint, vec3(1.0), lit);
            vec3 color = albedo * (hemi * shade + uSunColor * lit);
            vec3 v = normalize(uCameraPos - vWorldPos);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * uRim.a * uMaterialRim;
            color += uRim.rgb * rim * (0.35 + 0.65 * diffuse);
            color += vEmission;
            if (uFog.z > 0.5)
            {
                float d = distance(uCameraPos, vWorldPos);
                color = mix(color, uFogColor, smoothstep(uFog.x, uFog.y, d));
            }
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Attribute locations 0 and 10 match LitVertex, so one vertex layout can feed both programs.
    /// The lit pass projects points with uLightViewProj and compares them with the stored depth, so
    /// a shadow map drawn with this program needs that same matrix in uViewProj here.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceModel;
        uniform mat4 uViewProj;
        void main()
        {
            gl_Position = uViewProj * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The useful result is the depth the GPU writes from gl_Position; the constant colour carries
    /// no information. Neither texture nor alpha is read, so the whole triangle counts.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Full-screen sky: the view ray of each pixel picks the gradient colour.
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 vNdc;
        void main()
        {
            vNdc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    /// <summary>
    /// Unprojects the pixel at the near (-1) and far (1) clip planes; the difference of the two
    /// points, each divided by its w, is the view direction. Both gradient branches give uHorizon
    /// at y = 0, so they meet without a seam, and the sign test keeps pow away from negative bases.
    /// Exponents below 1 leave the horizon colour quickly: at y = 0.1 the mix is already 0.25
    /// towards uTop. uSunDir points the way the light travels, so the glow sits around -uSunDir and
    /// adds at most 0.62 of uSunColor. SkyVertex puts the sky at depth 0.9999, just in front of the
    /// far plane.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 vNdc;
        uniform mat4 uInvViewProj;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uBottom;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        out vec4 finalColor;
        void main()
        {
            vec4 a = uInvViewProj * vec4(vNdc, -1.0, 1.0);
            vec4 b = uInvViewProj * vec4(vNdc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(uHorizon, uTop, pow(y, 0.6)) : mix(uHorizon, uBottom, pow(-y, 0.5));
            float sun = max(dot(dir, -uSunDir), 0.0);
            c += uSunColor * (pow(sun, 64.0) * 0.5 + pow(sun, 8.0) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;
}
