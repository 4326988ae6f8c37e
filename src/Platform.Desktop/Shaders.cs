namespace Orvo.Platform.Desktop;

/// <summary>The GLSL 330 programs of the renderer (the version every supported driver links).</summary>
internal static class Shaders
{
    public const int MaxCasters = 16;

    /// <summary>Casters are tested in groups of this many, each group behind one bounding test.</summary>
    public const int CasterGroupSize = 4;

    /// <summary>
    /// How far, across the light, a caster's soft shadow reaches, in caster radii: the shader's shadow fades out by
    /// a height of 4, where its radius has grown by 1 + 0.3 * 4, and its edge ends at 1.2 radii.
    /// </summary>
    public const float ShadowReach = 2.2f * 1.2f;

    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 vWorld;
        out vec3 vNormal;
        void main() {
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Soft wrapped diffuse, sky/ground ambient, a gentle highlight and rim, distance haze, and round soft shadows of
    // capsule-shaped casters cast along the light onto receiving surfaces. A pixel outside a group's bounding
    // cylinder (along the light) skips that group's casters: the loop bound is per pixel, and the software
    // rasteriser stops a loop once no pixel of a block needs it, so most of a large floor costs one test per group.
    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSky;
        uniform vec3 uGround;
        uniform vec3 uViewPos;
        uniform float uGloss;
        uniform int uReceive;
        uniform int uCasterCount;
        uniform vec4 uCasterA[16];
        uniform vec4 uCasterB[16];
        uniform vec4 uGroup[4];
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        float casterShadow(vec3 p, vec3 toLight, int casterCount) {
            float lit = 1.0;
            for (int g = 0; g * 4 < casterCount; g++) {
            vec3 pc = uGroup[g].xyz - p;
            int first = g * 4;
            int last = length(pc - dot(pc, toLight) * toLight) < uGroup[g].w ? min(first + 4, casterCount) : first;
            for (int i = first; i < last; i++) {
                vec3 pa = uCasterA[i].xyz - p;
                vec3 pb = uCasterB[i].xyz - p;
                float ta = dot(pa, toLight);
                float tb = dot(pb, toLight);
                vec3 a2 = pa - ta * toLight;
                vec3 ab = (pb - tb * toLight) - a2;
                float h = clamp(dot(-a2, ab) / max(dot(ab, ab), 1e-6), 0.0, 1.0);
                float dist = length(a2 + ab * h);
                float height = mix(ta, tb, h);
                if (height > 0.0) {
                    float r = uCasterA[i].w * (1.0 + 0.3 * height);
                    float o = (1.0 - smoothstep(r * 0.3, r * 1.2, dist)) * 0.6 * clamp(1.0 - height / 4.0, 0.0, 1.0);
                    lit *= 1.0 - o;
                }
            }
            }
            return lit;
        }
        void main() {
            vec3 n = normalize(vNormal);
            vec3 toLight = -normalize(uLightDir);
            float wrap = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
            // A caster count of 0 rather than a branch: both sides of a branch may run, an empty loop does not.
            float shadow = casterShadow(vWorld, toLight, uReceive == 1 ? uCasterCount : 0);
            vec3 ambient = mix(uGround, uSky, n.y * 0.5 + 0.5) * mix(1.0, shadow, 0.6);
            vec3 v = normalize(uViewPos - vWorld);
            vec3 hv = normalize(toLight + v);
            float spec = pow(max(dot(n, hv), 0.0), mix(8.0, 64.0, uGloss)) * uGloss * shadow;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 col = colDiffuse.rgb * (ambient + uLightColor * wrap * wrap * shadow) + uLightColor * spec * 0.5 + uSky * rim;
            float haze = smoothstep(uFog.x, uFog.y, length(uViewPos - vWorld)) * 0.55;
            finalColor = vec4(mix(col, uFogColor, haze), colDiffuse.a);
        }
        """;

    // A translucent volume: brighter and more opaque towards its silhouette, with slow bands rising through it.
    public const string ZoneFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 uViewPos;
        uniform float uGlow;
        uniform float uPulse;
        uniform float uTime;
        void main() {
            vec3 n = normalize(vNormal);
            vec3 v = normalize(uViewPos - vWorld);
            float rim = pow(1.0 - abs(dot(n, v)), 2.0);
            float bands = 0.5 + 0.5 * sin(vWorld.y * 9.0 - uTime * 2.5);
            vec3 col = colDiffuse.rgb * (1.0 + 0.5 * rim * uGlow) + vec3(0.25 * rim * uGlow);
            float a = colDiffuse.a * uPulse * (0.75 + 0.25 * bands) + rim * uGlow * 0.45 * uPulse;
            finalColor = vec4(col, clamp(a, 0.0, 1.0));
        }
        """;

    // The bright parts of the scene spread over two rings of taps, drawn at half the render resolution: the glow is
    // soft, so the lower resolution does not show, and it costs a quarter of the taps.
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform float uGlowThreshold;
        vec3 brightPart(vec2 uv) { return max(texture(texture0, uv).rgb - vec3(uGlowThreshold), vec3(0.0)); }
        void main() {
            vec3 glow = vec3(0.0);
            for (int i = 0; i < 12; i++) {
                float ang = 0.5235988 * float(i);
                vec2 dir = vec2(cos(ang), sin(ang)) * uTexel;
                glow += brightPart(fragTexCoord + dir * 4.0) + 0.5 * brightPart(fragTexCoord + dir * 10.0);
            }
            finalColor = vec4(glow / 18.0, 1.0);
        }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D uGlowMap;
        uniform vec4 colDiffuse;
        uniform float uVignette;
        uniform float uSaturation;
        uniform float uContrast;
        uniform vec3 uTint;
        uniform float uGlowIntensity;
        void main() {
            vec3 col = texture(texture0, fragTexCoord).rgb;
            if (uGlowIntensity > 0.0) {
                col += texture(uGlowMap, fragTexCoord).rgb * uGlowIntensity;
            }
            float luma = dot(col, vec3(0.299, 0.587, 0.114));
            col = mix(vec3(luma), col, uSaturation);
            col = (col - 0.5) * uContrast + 0.5;
            col *= uTint;
            vec2 q = (fragTexCoord - 0.5) * vec2(1.0, 1.3);
            col *= mix(1.0 - uVignette * 0.7, 1.0, 1.0 - smoothstep(0.35, 0.9, length(q)));
            finalColor = vec4(clamp(col, 0.0, 1.0), 1.0) * fragColor * colDiffuse;
        }
        """;
}
