namespace Tamerok.Desktop.Rendering;

/// <summary>GLSL of the lit surface pass and the sun's depth pass (OpenGL 3.3, raylib's attribute names).</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 lightClip;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            // Meshes put v = 0 at the bottom of a picture; uploaded pictures start at the top row.
            uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            lightClip = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit surface's pixels; <paramref name="cutsOut"/>: the pixels its picture leaves clear are dropped.</summary>
    public static string LitFragment(bool cutsOut) => $"#version 330\n#define CUTS_OUT {(cutsOut ? 1 : 0)}\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 worldPos;
        in vec2 uv;
        in vec4 lightClip;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            vec3 p = lightClip.xyz / lightClip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float slope = 1.0 - max(dot(n, -sunDir), 0.0);
            // About 2 cm of the sun's 128-unit depth range, more on surfaces that face it at a slant.
            float bias = 0.00015 + 0.0004 * slope;
            float dark = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    dark += p.z - bias > texture(texture1, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            return dark / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse;
        #if CUTS_OUT
            if (base.a < 0.02) discard;
        #endif
            vec3 toEye = cameraPos - worldPos;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                // Faceted look: one normal per triangle, from the screen-space slope of the surface, so meshes send no normals.
                vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
                if (dot(n, toEye) < 0.0) n = -n;
                float sun = max(dot(n, -sunDir), 0.0);
                // Surfaces turned away from the sun are dark already: no shadow lookups for them.
                float lit = sun > 0.0 && shadowStrength > 0.0 ? sun * (1.0 - shadowStrength * shadowAt(n)) : sun;
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                color = base.rgb * (sky + sunColor * lit);
            }
            float fog = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, length(toEye)) : 0.0;
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
