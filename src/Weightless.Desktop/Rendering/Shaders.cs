namespace Weightless.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 shaders. Attribute and matrix names follow Raylib's defaults
/// (vertexPosition, mvp, matModel, colDiffuse, texture0) so its mesh and immediate paths bind them.
/// </summary>
internal static class Shaders
{
    /// <summary>First vertex attribute of the instanced variant's matrices: mvp, model and normal matrix, four columns each.</summary>
    public const int InstanceLocation = 4;

    /// <summary>Vertex attributes of the merged variant: world-space vertices with their part's surface.</summary>
    public static class MergedLocation
    {
        public const int Position = 0, Normal = 2, Color = 3, Diffuse = 4, Emission = 5, Metallic = 6, Lit = 7;
    }

    /// <summary>
    /// The mesh vertex shader. Its lean variant (<see cref="Lean"/>) passes neither texture
    /// coordinates nor the height for the sweep: less for a software rasteriser to set up per triangle.
    /// The instanced variant reads the three matrices per instance from vertex attributes
    /// (<see cref="InstanceLocation"/> on) instead of uniforms; the maths is the same.
    /// The merged variant (lean, plus fog) draws vertices already in world space, each carrying its
    /// part's colour and emission, whether it is lit (<see cref="MergedLocation"/>), and in its shiny
    /// form the part's shine; its model matrix is the identity.
    /// </summary>
    public static string MeshVertex(bool lean, bool instanced = false, bool merged = false, bool shiny = false)
        => Variant(lean, merged, shiny) + (instanced ? "#define INSTANCED 1\n" : "") + """
        #ifdef MERGED
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec4 vertexDiffuse;
        layout(location = 5) in vec3 vertexEmission;
        layout(location = 7) in float vertexLit;
        flat out vec3 fragEmission;
        flat out float fragLit;
        #ifdef SHINY
        layout(location = 6) in float vertexMetallic;
        flat out float fragMetallic;
        #endif
        #else
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #endif
        #ifdef INSTANCED
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;
        #define mvp instanceMvp
        #define matModel instanceModel
        #define matNormal instanceNormal
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifndef LEAN
        in vec2 vertexTexCoord;
        uniform vec2 uBoundsY;
        out vec2 fragTexCoord;
        out float fragHeight;
        #endif
        void main()
        {
        #ifdef MERGED
            // Already in world space: no model matrix to apply per vertex.
            fragPosition = vertexPosition;
            fragNormal = normalize(vertexNormal);
            fragColor = vertexColor * vertexDiffuse;
            fragEmission = vertexEmission;
            fragLit = vertexLit;
        #ifdef SHINY
            fragMetallic = vertexMetallic;
        #endif
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #endif
        #ifndef LEAN
            fragTexCoord = vertexTexCoord;
            fragHeight = (vertexPosition.y - uBoundsY.x) / max(uBoundsY.y - uBoundsY.x, 1e-5);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The first lines of a surface shader. The lean variant serves the common case, an untextured
    /// surface without fog, shine or sweep, and leaves out exactly the code that would then add or
    /// multiply nothing (a white texel, a clear fog, a zero highlight), so it draws the same pixels.
    /// </summary>
    static string Variant(bool lean, bool merged = false, bool shiny = false) =>
        (lean ? "#version 330\n#define LEAN 1\n" : "#version 330\n") + (merged ? MergedSurface : "") + (shiny ? "#define SHINY 1\n" : "");

    // The merged variant's fragment side: the colour arrives in fragColor, the emission per vertex.
    const string MergedSurface = "#define MERGED 1\n";

    // A part's colour and emission: uniforms, or in the merged variant what its vertices carry
    // (the colour already multiplied into fragColor).
    const string SurfaceInputs = """
        #ifdef MERGED
        flat in vec3 fragEmission;
        #define colDiffuse vec4(1.0)
        #define uEmission vec4(fragEmission, 0.0)
        #else
        uniform vec4 colDiffuse;
        uniform vec4 uEmission;
        #endif

        """;

    // The lit shaders' highlight for a "_Metallic" shine, 0 to 1 (they declare uSunColor).
    const string ShineFunction = """

        vec3 Shine(vec3 n, vec3 l, vec3 v, float metallic)
        {
            float gloss = mix(8.0, 64.0, clamp(metallic, 0.0, 1.0));
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), gloss) * clamp(metallic, 0.0, 1.0);
            return uSunColor * spec * 0.9;
        }
        """;

    // Shared by the surface shaders: fog as RenderSettings.FogFactor computes it (they declare uCameraPos).
    const string FogFunction = """
        uniform vec4 uFogColor;      // a = 1 when fog is on
        uniform vec4 uFogParams;     // mode (0 linear, 1 exp, 2 exp2), density, start, end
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
    /// The height of the scan sweep up the object, 0..1, for a "_Progress" value: the value itself, or,
    /// when the material sets "_ProgressSpan", the value read over −span..+span.
    /// </summary>
    public static float SweepHeight(float progress, float span) => span > 0f ? (progress + span) / (2f * span) : progress;

    /// <summary>True when a "_Progress" value shows the lit shader's scan sweep (the range the shader tests).</summary>
    public static bool SweepVisible(float progress, float span = 0f)
    {
        float h = SweepHeight(progress, span);
        return h > 0f && h < 1f;
    }

    /// <summary>
    /// One directional light with a soft wrap, ambient, a rim on silhouettes, a "_Metallic" shine and a
    /// "_Progress" scan sweep (see <see cref="SweepHeight"/>).
    /// </summary>
    public static string LitFragment(bool lean, bool merged = false, bool shiny = false) => Variant(lean, merged, shiny) + SurfaceInputs + """
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uRimColor;
        uniform vec3 uCameraPos;
        out vec4 finalColor;
        #ifndef LEAN
        in vec2 fragTexCoord;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform float _Metallic;
        uniform float _Progress;
        uniform float _ProgressSpan;
        #endif
        #ifdef SHINY
        flat in float fragMetallic;
        #endif
        #ifdef MERGED
        flat in float fragLit;
        #endif
        """ + "\n" + FogFunction + ShineFunction + """

        void main()
        {
        #ifdef LEAN
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-uSunDir);
            vec3 v = normalize(uCameraPos - fragPosition);
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0) * 0.8 + (ndl * 0.5 + 0.5) * 0.2;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge;
            vec3 color = base.rgb * (uAmbient + uSunColor * diffuse) + uRimColor * rim * 0.5 + uEmission.rgb;
        #ifdef SHINY
            color += Shine(n, l, v, fragMetallic);
        #endif
        #ifdef MERGED
            // Unlit parts share the draw: the unlit shader's colour exactly, picked, not blended.
            color = fragLit > 0.5 ? color : base.rgb + uEmission.rgb;
        #endif
        #ifdef LEAN
            finalColor = vec4(applyFog(color, fragPosition), base.a);
        #else
            color += Shine(n, l, v, _Metallic);
            float sweep = _ProgressSpan > 0.0 ? (_Progress + _ProgressSpan) / (2.0 * _ProgressSpan) : _Progress;
            if (sweep > 0.0 && sweep < 1.0)
            {
                // A scan sweep: a bright line rising through the object, a cool tint below it.
                float line = 1.0 - smoothstep(0.0, 0.04, abs(fragHeight - sweep));
                color = mix(color, color * vec3(0.6, 0.9, 1.2), step(fragHeight, sweep) * 0.5);
                color += vec3(0.3, 0.9, 1.0) * line;
            }
            finalColor = vec4(applyFog(color, fragPosition), base.a);
        #endif
        }
        """;

    /// <summary>Colour, texture and emission without lighting (also the transparent and additive kinds).</summary>
    public static string UnlitFragment(bool lean) => Variant(lean) + SurfaceInputs + """
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        out vec4 finalColor;
        #ifndef LEAN
        in vec2 fragTexCoord;
        in float fragHeight;
        uniform sampler2D texture0;
        #endif
        uniform vec3 uCameraPos;
        """ + FogFunction + """

        void main()
        {
        #ifdef LEAN
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
            finalColor = vec4(applyFog(base.rgb + uEmission.rgb, fragPosition), base.a);
        }
        """;

    /// <summary>
    /// Merged lit parts small on screen, lit once per vertex: the lit shader's light, rim and fog
    /// worked out at the corners and blended across each triangle, which hands the rasteriser one
    /// colour to interpolate instead of a position, a normal, a colour and an emission. Culled faces
    /// only: a vertex cannot tell which side of its triangle is seen.
    /// </summary>
    public static readonly string VertexLitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec4 vertexDiffuse;
        layout(location = 5) in vec3 vertexEmission;
        uniform mat4 mvp;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uRimColor;
        uniform vec3 uCameraPos;
        out vec4 fragColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = vertexColor * vertexDiffuse;
            vec3 n = normalize(vertexNormal);
            vec3 l = normalize(-uSunDir);
            vec3 v = normalize(uCameraPos - vertexPosition);
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0) * 0.8 + (ndl * 0.5 + 0.5) * 0.2;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge;
            vec3 color = base.rgb * (uAmbient + uSunColor * diffuse) + uRimColor * rim * 0.5 + vertexEmission;
            fragColor = vec4(applyFog(color, vertexPosition), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>For rlgl's immediate drawing (sprites, particles): world-space vertices, colour per vertex.</summary>
    public const string SpriteVertex = """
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

    public static readonly string SpriteFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uCameraPos;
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

    /// <summary>
    /// The sky's quad: each corner carries the view ray through it. A ray's direction is linear
    /// across the screen (the far point minus the near point, each divided by its own w, which a
    /// projection keeps the same along a row and a column), so the corners' rays interpolated give
    /// every pixel's ray without two matrix products and two divisions per pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 uInvViewProj;
        out vec3 fragRay;
        void main()
        {
            vec4 nearP = uInvViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 farP = uInvViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            fragRay = farP.xyz / farP.w - nearP.xyz / nearP.w;
            gl_Position = vec4((mvp * vec4(vertexPosition, 1.0)).xy, 1.0, 1.0); // on the far plane
        }
        """;

    /// <summary>
    /// Sky box: an equirectangular panorama, or a gradient from ground through horizon to zenith.
    /// One program each: a software rasteriser runs both sides of a branch for every pixel.
    /// </summary>
    public static string SkyFragment(bool panorama) => "#version 330\n" + (panorama ? "#define PANORAMA\n" : "") + """
        in vec3 fragRay;
        uniform sampler2D texture0;
        uniform vec4 uZenith;
        uniform vec4 uHorizon;
        uniform vec4 uGround;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragRay);
        #ifdef PANORAMA
            vec2 uv = vec2(atan(dir.x, dir.z) / 6.2831853 + 0.5, asin(clamp(dir.y, -1.0, 1.0)) / 3.1415927 + 0.5);
            finalColor = vec4(texture(texture0, uv).rgb * uZenith.rgb, 1.0);
        #else
            vec3 color = dir.y >= 0.0
                ? mix(uHorizon.rgb, uZenith.rgb, pow(clamp(dir.y, 0.0, 1.0), 0.6))
                : mix(uHorizon.rgb, uGround.rgb, pow(clamp(-dir.y, 0.0, 1.0), 0.4));
            finalColor = vec4(color, 1.0);
        #endif
        }
        """;

    const string EffectHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragNdc;
        uniform sampler2D texture0;   // the camera's image
        uniform sampler2D uDepth;     // the camera's depth (0 near .. 1 far, non-linear); all far unless the camera asks
        uniform sampler2D uNormals;   // view-space normal * 0.5 + 0.5, a = 1 on surfaces; only for cameras that ask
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
        bool isSky(vec2 uv) { return texture(uDepth, uv).r >= 0.99999; }
        """;

    public const string CopyEffect = EffectHeader + """

        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>
    /// A ring of light at the world distance "_ScanDistance" from the camera: a bright front line,
    /// a band "_ScanWidth" deep in the material's colour, then a tinted trail with faint contour
    /// lines that fades out behind. The sky is never touched, and at distance 0 the image passes unchanged.
    /// </summary>
    public const string ScanWaveEffect = EffectHeader + """

        uniform float _ScanDistance;
        uniform float _ScanWidth;
        void main()
        {
            vec4 image = texture(texture0, fragTexCoord);
            finalColor = image;
            if (_ScanDistance <= 0.0 || isSky(fragTexCoord)) return;
            float d = worldDistance(fragTexCoord);
            float width = _ScanWidth > 0.0 ? _ScanWidth : 1.0;
            float behind = _ScanDistance - d;           // > 0 once the wave has passed this pixel
            if (behind < 0.0 || behind > width * 6.0) return;

            float band = 1.0 - smoothstep(0.0, width, behind);
            band *= band;
            float front = 1.0 - smoothstep(0.0, width * 0.1, behind);
            float trail = exp(-behind / (width * 1.6)) * (1.0 - smoothstep(width * 3.0, width * 6.0, behind));
            float spacing = width * 0.5;
            float toLine = abs(fract(d / spacing + 0.5) - 0.5) * spacing;
            float slope = fwidth(d);                    // large across silhouettes: no lines there
            float contour = (1.0 - smoothstep(0.0, max(slope * 1.2, 0.01), toLine)) * trail
                * (1.0 - smoothstep(spacing * 0.1, spacing * 0.3, slope));

            // Tinting as well as adding light, so the wave reads on white hulls as well as in the dark.
            vec3 tint = uColor.rgb;
            float strength = uColor.a;
            vec3 color = mix(image.rgb, image.rgb * tint, trail * 0.5 * strength);
            color = mix(color, tint, clamp(band * 0.7 + contour * 0.35, 0.0, 1.0) * strength);
            color += tint * band * 0.5 * strength;
            color = mix(color, tint * 1.25 + vec3(0.15), front * strength);
            finalColor = vec4(color, image.a);
        }
        """;

    /// <summary>View-space normals rebuilt from the depth texture (for cameras that ask for depth and normals).</summary>
    public const string DepthNormalsPass = EffectHeader + """

        uniform vec2 uTexel;          // 1 / the image's size
        vec3 viewPosition(vec2 uv)
        {
            vec2 ndc = uv * 2.0 - 1.0;
            return vec3(ndc * uTanHalf, 1.0) * viewDepth(uv);
        }
        void main()
        {
            if (isSky(fragTexCoord)) { finalColor = vec4(0.5, 0.5, 0.0, 0.0); return; }
            vec3 p = viewPosition(fragTexCoord);
            // On each axis take the neighbour closer in depth, so edges do not bend the normal.
            vec3 r = viewPosition(fragTexCoord + vec2(uTexel.x, 0.0)) - p;
            vec3 l = p - viewPosition(fragTexCoord - vec2(uTexel.x, 0.0));
            vec3 u = viewPosition(fragTexCoord + vec2(0.0, uTexel.y)) - p;
            vec3 dn = p - viewPosition(fragTexCoord - vec2(0.0, uTexel.y));
            vec3 dx = abs(r.z) < abs(l.z) ? r : l;
            vec3 dy = abs(u.z) < abs(dn.z) ? u : dn;
            vec3 n = normalize(cross(dy, dx));          // left-handed view space: a face towards the camera has z < 0
            finalColor = vec4(n * 0.5 + 0.5, 1.0);
        }
        """;

    /// <summary>Shows the camera's normals texture (developer view of what depth-and-normals effects read).</summary>
    public const string NormalsViewEffect = EffectHeader + """

        void main()
        {
            vec4 n = texture(uNormals, fragTexCoord);
            finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, n.rgb, n.a), 1.0);
        }
        """;
}
