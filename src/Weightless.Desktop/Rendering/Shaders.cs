namespace Weightless.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 shaders. Attribute and matrix names follow Raylib's defaults
/// (vertexPosition, mvp, matModel, colDiffuse, texture0) so its mesh and batch paths bind them.
/// </summary>
internal static class Shaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uBoundsY;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragHeight;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragHeight = (vertexPosition.y - uBoundsY.x) / max(uBoundsY.y - uBoundsY.x, 1e-5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared by the surface shaders: fog as RenderSettings.FogFactor computes it.
    const string FogFunction = """
        uniform vec4 uFogColor;      // a = 1 when fog is on
        uniform vec4 uFogParams;     // mode (0 linear, 1 exp, 2 exp2), density, start, end
        uniform vec3 uCameraPos;
        vec3 applyFog(vec3 color, vec3 worldPos)
        {
            if (uFogColor.a < 0.5) return color;
            float d = length(uCameraPos - worldPos);
            float clear;
            if (uFogParams.x < 0.5) clear = clamp((uFogParams.w - d) / max(uFogParams.w - uFogParams.z, 1e-5), 0.0, 1.0);
            else if (uFogParams.x < 1.5) clear = exp(-uFogParams.y * d);
            else clear = exp(-(uFogParams.y * d) * (uFogParams.y * d));
            return mix(uFogColor.rgb, color, clamp(clear, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// One directional light with a soft wrap, ambient, a rim on silhouettes, a "_Metallic" shine and a
    /// "_Progress" scan sweep: 0..1 up the object, or −span..+span when the material sets "_ProgressSpan".
    /// </summary>
    public static readonly string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uEmission;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uRimColor;
        uniform float _Metallic;
        uniform float _Progress;
        uniform float _ProgressSpan;
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float sweep = _ProgressSpan > 0.0 ? (_Progress + _ProgressSpan) / (2.0 * _ProgressSpan) : _Progress;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-uSunDir);
            vec3 v = normalize(uCameraPos - fragPosition);
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0) * 0.8 + (ndl * 0.5 + 0.5) * 0.2;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            float gloss = mix(8.0, 64.0, clamp(_Metallic, 0.0, 1.0));
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), gloss) * clamp(_Metallic, 0.0, 1.0);
            vec3 color = base.rgb * (uAmbient + uSunColor * diffuse) + uRimColor * rim * 0.5 + uSunColor * spec * 0.9 + uEmission.rgb;
            if (sweep > 0.0 && sweep < 1.0)
            {
                // A scan sweep: a bright line rising through the object, a cool tint below it.
                float line = 1.0 - smoothstep(0.0, 0.04, abs(fragHeight - sweep));
                color = mix(color, color * vec3(0.6, 0.9, 1.2), step(fragHeight, sweep) * 0.5);
                color += vec3(0.3, 0.9, 1.0) * line;
            }
            finalColor = vec4(applyFog(color, fragPosition), base.a);
        }
        """;

    /// <summary>Colour, texture and emission without lighting (also the transparent and additive kinds).</summary>
    public static readonly string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uEmission;
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(base.rgb + uEmission.rgb, fragPosition), base.a);
        }
        """;

    /// <summary>For rlgl batches (sprites, particles): world-space vertices, colour per vertex.</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string BatchFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(c.rgb, fragPosition), c.a);
        }
        """;

    /// <summary>A quad covering the viewport (clip-space vertices), for the sky and image effects.</summary>
    public const string FullscreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragNdc;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNdc = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Sky box: a gradient from ground through horizon to zenith, or an equirectangular panorama.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragNdc;
        uniform mat4 uInvViewProj;
        uniform sampler2D texture0;
        uniform vec4 uZenith;
        uniform vec4 uHorizon;
        uniform vec4 uGround;
        uniform float uPanorama;
        out vec4 finalColor;
        void main()
        {
            vec4 nearP = uInvViewProj * vec4(fragNdc, -1.0, 1.0);
            vec4 farP = uInvViewProj * vec4(fragNdc, 1.0, 1.0);
            vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
            if (uPanorama > 0.5)
            {
                vec2 uv = vec2(atan(dir.x, dir.z) / 6.2831853 + 0.5, asin(clamp(dir.y, -1.0, 1.0)) / 3.1415927 + 0.5);
                finalColor = vec4(texture(texture0, uv).rgb * uZenith.rgb, 1.0);
                return;
            }
            vec3 color = dir.y >= 0.0
                ? mix(uHorizon.rgb, uZenith.rgb, pow(clamp(dir.y, 0.0, 1.0), 0.6))
                : mix(uHorizon.rgb, uGround.rgb, pow(clamp(-dir.y, 0.0, 1.0), 0.4));
            finalColor = vec4(color, 1.0);
        }
        """;

    const string EffectHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragNdc;
        uniform sampler2D texture0;   // the camera's image
        uniform sampler2D uDepth;     // the camera's depth (0 near .. 1 far, non-linear)
        uniform vec4 uColor;          // the effect material's colour
        uniform vec2 uNearFar;
        uniform vec2 uTanHalf;        // tan(fov/2) * aspect, tan(fov/2)
        out vec4 finalColor;
        float viewDepth(vec2 uv)
        {
            float z = texture(uDepth, uv).r * 2.0 - 1.0;
            float n = uNearFar.x, f = uNearFar.y;
            return 2.0 * n * f / ((f + n) - z * (f - n));
        }
        // Distance from the camera to the surface seen at this pixel, in world units.
        float worldDistance(vec2 uv)
        {
            vec3 ray = vec3(fragNdc * uTanHalf, 1.0);
            return viewDepth(uv) * length(ray);
        }
        """;

    public const string CopyEffect = EffectHeader + """

        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public const string ScanWaveEffect = EffectHeader + """

        uniform float _ScanDistance;
        uniform float _ScanWidth;
        void main()
        {
            vec4 image = texture(texture0, fragTexCoord);
            float depth = texture(uDepth, fragTexCoord).r;
            float d = worldDistance(fragTexCoord);
            float width = _ScanWidth > 0.0 ? _ScanWidth : 1.0;
            float glow = 0.0;
            if (depth < 0.99999 && _ScanDistance > 0.0 && d < _ScanDistance && d > _ScanDistance - width * 4.0)
            {
                float behind = (_ScanDistance - d) / width;
                glow = behind < 1.0 ? 1.0 : exp(-(behind - 1.0) * 1.5) * 0.5; // bright front, fading trail
            }
            finalColor = vec4(image.rgb + uColor.rgb * glow * uColor.a, image.a);
        }
        """;
}
