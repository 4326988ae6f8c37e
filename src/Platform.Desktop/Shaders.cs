namespace Orvo.Platform.Desktop;

/// <summary>The GLSL 330 programs of the renderer (the version every supported driver links).</summary>
internal static class Shaders
{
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

    // Soft wrapped diffuse, sky/ground ambient, a gentle highlight and rim, and distance haze. Shadows are contact
    // blobs drawn on the receiving surfaces, not computed here.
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
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        void main() {
            vec3 n = normalize(vNormal);
            vec3 toLight = -normalize(uLightDir);
            float wrap = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
            vec3 ambient = mix(uGround, uSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(uViewPos - vWorld);
            vec3 hv = normalize(toLight + v);
            float specular = pow(max(dot(n, hv), 0.0), mix(8.0, 64.0, uGloss)) * uGloss;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 col = colDiffuse.rgb * (ambient + uLightColor * wrap * wrap) + uLightColor * specular * 0.5 + uSky * rim;
            float haze = smoothstep(uFog.x, uFog.y, length(uViewPos - vWorld)) * 0.55;
            finalColor = vec4(mix(col, uFogColor, haze), colDiffuse.a);
        }
        """;

    // Floors and walls: the light of their face, a baked gradient that darkens them away from the light's side and
    // towards their far edges, and haze. No highlight: large matte surfaces cost a few operations per pixel.
    public const string SurfaceFragment = """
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
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        void main() {
            vec3 n = normalize(vNormal);
            float wrap = clamp(dot(n, -normalize(uLightDir)) * 0.6 + 0.4, 0.0, 1.0);
            vec3 ambient = mix(uGround, uSky, n.y * 0.5 + 0.5);
            float d = length(uViewPos - vWorld);
            float gradient = mix(1.04, 0.86, smoothstep(3.0, 14.0, d)) * mix(0.9, 1.0, clamp(vWorld.y * 0.25 + 0.75, 0.0, 1.0));
            vec3 col = colDiffuse.rgb * (ambient + uLightColor * wrap * wrap) * gradient;
            float haze = smoothstep(uFog.x, uFog.y, d) * 0.55;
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

    // The glow, drawn into a target a quarter of the render size each way in one pass: the bright part of the scene
    // gathered by bilinear taps on two rings round each glow texel (a soft disc about 12 scene texels across). At
    // that size the pass is cheap, and the glow is soft enough that its low resolution does not show.
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform float uGlowThreshold;
        vec3 brightPart(vec2 uv) { return max(texture(texture0, uv).rgb - vec3(uGlowThreshold), vec3(0.0)); }
        void main() {
            vec3 glow = brightPart(fragTexCoord);
            for (int i = 0; i < 8; i++) {
                float ang = 0.7853982 * float(i);
                vec2 dir = vec2(cos(ang), sin(ang)) * uTexel;
                glow += brightPart(fragTexCoord + dir * 2.5) + 0.6 * brightPart(fragTexCoord + dir * 6.0);
            }
            finalColor = vec4(glow / 13.8, 1.0);
        }
        """;

    // The one pass that touches every window pixel: smooths jagged edges of the render target (a fast approximate
    // anti-aliasing that blends along the local edge direction, only where contrast is high), then adds the glow,
    // grades the colours and darkens the corners, mixed in by the effect's weight.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D uGlowMap;
        uniform vec4 colDiffuse;
        uniform vec2 uTexel;
        uniform float uSmooth;
        uniform float uInlineGlow;
        uniform float uGlowThreshold;
        uniform float uEffects;
        uniform float uVignette;
        uniform float uSaturation;
        uniform float uContrast;
        uniform vec3 uTint;
        uniform float uGlowIntensity;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 smoothEdges(vec2 uv) {
            vec3 m = texture(texture0, uv).rgb;
            if (uSmooth <= 0.0) {
                return m;
            }
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * uTexel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * uTexel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * uTexel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * uTexel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.12)) {
                return m;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * uTexel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * 0.1666667).rgb + texture(texture0, uv + dir * 0.1666667).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            return (lb < lo || lb > hi) ? a : b;
        }
        void main() {
            vec3 src = smoothEdges(fragTexCoord);
            vec3 col = src;
            if (uEffects > 0.0) {
                if (uGlowIntensity > 0.0) {
                    if (uInlineGlow > 0.0) {
                        vec3 g = max(texture(texture0, fragTexCoord + vec2(5.0, 5.0) * uTexel).rgb - vec3(uGlowThreshold), vec3(0.0))
                            + max(texture(texture0, fragTexCoord + vec2(-5.0, 5.0) * uTexel).rgb - vec3(uGlowThreshold), vec3(0.0))
                            + max(texture(texture0, fragTexCoord + vec2(5.0, -5.0) * uTexel).rgb - vec3(uGlowThreshold), vec3(0.0))
                            + max(texture(texture0, fragTexCoord + vec2(-5.0, -5.0) * uTexel).rgb - vec3(uGlowThreshold), vec3(0.0));
                        col += g * 0.25 * uGlowIntensity;
                    } else {
                        col += texture(uGlowMap, fragTexCoord).rgb * uGlowIntensity;
                    }
                }
                float l = luma(col);
                col = mix(vec3(l), col, uSaturation);
                col = (col - 0.5) * uContrast + 0.5;
                col *= uTint;
                vec2 q = (fragTexCoord - 0.5) * vec2(1.0, 1.3);
                col *= mix(1.0 - uVignette * 0.7, 1.0, 1.0 - smoothstep(0.35, 0.9, length(q)));
            }
            finalColor = vec4(clamp(col, 0.0, 1.0), 1.0) * fragColor * colDiffuse;
        }
        """;
}
