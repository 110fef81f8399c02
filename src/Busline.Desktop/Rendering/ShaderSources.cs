namespace Busline.Desktop.Rendering;

/// <summary>
/// GLSL 3.30 sources of the world shaders. Matrices are uploaded exactly as System.Numerics holds them
/// (row-vector convention), which GLSL then sees as the transpose; so every transform here is written
/// <c>v * M</c>, never <c>M * v</c>.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The world vertex shader: lighting is worked out here, per vertex (ambient and sunlight, and a
    /// specular highlight for surfaces whose shine does not need pixel precision), so the fragment shader
    /// only textures, shadows and fogs. PERF: software GL pays per pixel for every operation of the
    /// fragment shader, and a frame has some twenty times more pixels than vertices; and it pays per
    /// triangle for every value passed on to the pixels, so without shadows the ambient light and the
    /// sunlight travel as one sum, and with them the light-space points as three values each, the
    /// surface's slope to the sun riding along in the fourth.
    /// </summary>
    /// <remarks>With <paramref name="plain"/> (an untextured surface without shadows or a highlight worked
    /// out per pixel: most of the city and everything on it) the colour is finished here too, and the
    /// pixels get only it and the world position their haze needs. PERF: software GL sets up every value
    /// passed on for every triangle on the drawing thread; two values instead of four took 0.3 ms off
    /// that thread's 9.6 ms at level 10 short of stop 2.</remarks>
    public static string WorldVertex(bool shadows, bool plain = false) =>
        WorldVertexSource
            .Replace("// SHINE48", Shine48, StringComparison.Ordinal)
            .Replace("const bool PLAIN = false;", "const bool PLAIN = " + (plain ? "true" : "false") + ";", StringComparison.Ordinal)
            .Replace("const bool SHADOWS = false;", "const bool SHADOWS = " + (shadows ? "true" : "false") + ";", StringComparison.Ordinal);

    // x^48, the highlight's tightness, by squaring: software GL works pow() out as exp2(log2(x) * y), two
    // long polynomials, for every vertex and pixel. Shared by the vertex and the fragment shader.
    private const string Shine48 = """
        float shine48(float x)
        {
            float x2 = x * x;
            float x4 = x2 * x2;
            float x8 = x4 * x4;
            float x16 = x8 * x8;
            return x16 * x16 * x16;
        }
        """;

    private const string WorldVertexSource = """
        #version 330
        const bool SHADOWS = false;
        const bool PLAIN = false;
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aColor;

        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform mat4 uMovingViewProj;
        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uUnlit;
        uniform float uVertexColors;

        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vLightClip;
        out vec3 vMovingClip;
        out vec3 vAmbient;
        out vec3 vSun;
        out vec3 vShine;
        out vec4 vPlain;

        // SHINE48

        void main()
        {
            vec4 world = vec4(aPosition, 1.0) * uModel;
            vWorld = world.xyz;
            vec3 n = normalize((vec4(aNormal, 0.0) * uNormalMatrix).xyz);
            vec3 v = normalize(uCameraPos - world.xyz);
            if (dot(n, v) < 0.0)
            {
                // Seen from behind (single-sided planes): light the side that faces us.
                n = -n;
            }
            vec3 l = -uLightDir;
            vNormal = n;
            vUv = aUv;
            vColor = aColor;
            float diffuse = max(dot(n, l), 0.0);
            // Both light maps are orthographic: w stays 1.
            vLightClip = vec4((world * uLightViewProj).xyz, 1.0 - diffuse);
            vMovingClip = (world * uMovingViewProj).xyz;
            vec3 ambient = uAmbient * (0.8 + 0.3 * n.y);
            vSun = uLightColor * diffuse;
            vAmbient = SHADOWS ? ambient : ambient + vSun;
            vShine = diffuse > 0.0 ? uLightColor * shine48(max(dot(n, normalize(l + v)), 0.0)) : vec3(0.0);
            if (PLAIN)
            {
                // The fragment shader's own sums for an untextured surface (specular 0.12, no glow).
                vec4 base = uColor * mix(vec4(1.0), aColor, uVertexColors);
                vec3 lit = base.rgb * vAmbient + vShine * 0.12;
                vPlain = vec4(mix(lit, base.rgb, uUnlit) + uEmission, base.a);
            }
            gl_Position = world * uViewProj;
        }
        """;

    /// <summary>
    /// The world fragment shader for one procedural texture, with or without a specular highlight worked
    /// out per pixel (water and glass, whose shine is the point of them) and with or without shadows;
    /// <paramref name="hardwareCompare"/> samples the shadow maps through <c>sampler2DShadow</c>, else
    /// with four taps of its own.
    /// Each combination gets its own program: software GL runs every branch of a shader for every pixel,
    /// so one shader with a branch per texture would cost all ten textures everywhere, and a shadow lookup
    /// behind a uniform switch would cost the same with shadows off.
    /// </summary>
    public static string WorldFragment(int texture, bool pixelSpecular, bool shadows, bool hardwareCompare) =>
        WorldFragmentSource
            .Replace("const bool PLAIN = false;", "const bool PLAIN = " + (IsPlain(texture, pixelSpecular, shadows) ? "true" : "false") + ";", StringComparison.Ordinal)
            .Replace("// SHINE48", Shine48, StringComparison.Ordinal)
            .Replace("// SHADOW_TAP", hardwareCompare ? HardwareTap : ManualTap, StringComparison.Ordinal)
            .Replace("SHADOW_SAMPLER", hardwareCompare ? "sampler2DShadow" : "sampler2D", StringComparison.Ordinal)
            .Replace("const int TEXTURE = 0;", "const int TEXTURE = " + texture + ";", StringComparison.Ordinal)
            .Replace("const bool PIXEL_SPECULAR = false;", "const bool PIXEL_SPECULAR = " + (pixelSpecular ? "true" : "false") + ";", StringComparison.Ordinal)
            .Replace("const bool SHADOWS = false;", "const bool SHADOWS = " + (shadows ? "true" : "false") + ";", StringComparison.Ordinal);

    /// <summary>Whether a program's colour is finished in the vertex shader (see <see cref="WorldVertex"/>).</summary>
    public static bool IsPlain(int texture, bool pixelSpecular, bool shadows) => texture == 0 && !pixelSpecular && !shadows;

    private const string WorldFragmentSource = """
        #version 330
        const bool PLAIN = false;
        const int TEXTURE = 0;
        const bool PIXEL_SPECULAR = false;
        const bool SHADOWS = false;
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vLightClip;
        in vec3 vMovingClip;
        in vec3 vAmbient;
        in vec3 vSun;
        in vec3 vShine;
        in vec4 vPlain;

        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec2 uTexScale;
        uniform float uUnlit;
        uniform float uVertexColors;

        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        uniform float uFogStart;
        uniform float uFogEnd;
        uniform float uTime;

        uniform SHADOW_SAMPLER uShadowMap;
        uniform SHADOW_SAMPLER uMovingShadowMap;
        uniform float uShadowStrength;
        uniform vec3 uShadowTexel;
        uniform vec3 uMovingShadowTexel;

        out vec4 fragColor;

        // Textures, in the order of the engine's ProceduralTexture.
        const int TEX_NONE = 0;
        const int TEX_ASPHALT = 1;
        const int TEX_LANES = 2;
        const int TEX_PAVEMENT = 3;
        const int TEX_GRASS = 4;
        const int TEX_WATER = 5;
        const int TEX_WINDOWS = 6;
        const int TEX_BRICK = 7;
        const int TEX_WOOD = 8;
        const int TEX_METAL = 9;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p)
        {
            return 0.5 * noise(p) + 0.3 * noise(p * 2.03 + 7.1) + 0.2 * noise(p * 4.07 + 3.3);
        }

        // SHINE48

        // Anti-aliased band: 1 inside |x - c| < halfWidth, fading over one pixel.
        float band(float x, float c, float halfWidth)
        {
            float d = abs(x - c);
            float w = max(fwidth(x), 1e-5);
            return 1.0 - smoothstep(halfWidth - w, halfWidth + w, d);
        }

        vec3 asphalt(vec3 base)
        {
            float grain = hash(floor(vWorld.xz * 28.0));
            float patches = fbm(vWorld.xz * 0.35);
            return base * (0.82 + 0.22 * patches + 0.08 * grain);
        }

        // Material colour tints the texture; paint, glass and lamps keep their own colours.
        vec3 surface(vec3 tint, out vec3 glow, out float specular, inout vec3 normal)
        {
            glow = vec3(0.0);
            specular = 0.12;
            vec2 uvs = vUv / uTexScale;
            if (TEXTURE == TEX_ASPHALT)
            {
                specular = 0.05;
                return asphalt(tint);
            }
            if (TEXTURE == TEX_LANES)
            {
                specular = 0.05;
                vec3 c = asphalt(tint);
                float across = fract(uvs.x);
                float along = uvs.y;
                float edges = band(across, 0.045, 0.018) + band(across, 0.955, 0.018);
                float dash = band(across, 0.5, 0.016) * step(fract(along), 0.5);
                float paint = clamp(edges + dash, 0.0, 1.0) * (0.85 + 0.15 * noise(vWorld.xz * 9.0));
                return mix(c, vec3(0.93, 0.93, 0.88), paint);
            }
            if (TEXTURE == TEX_PAVEMENT)
            {
                vec2 p = vWorld.xz / uTexScale;
                vec2 cell = floor(p);
                vec2 f = fract(p);
                float grout = max(band(f.x, 0.0, 0.03) + band(f.x, 1.0, 0.03), band(f.y, 0.0, 0.03) + band(f.y, 1.0, 0.03));
                float tile = 0.9 + 0.14 * hash(cell) + 0.05 * noise(p * 6.0);
                return tint * mix(tile, 0.62, clamp(grout, 0.0, 1.0));
            }
            if (TEXTURE == TEX_GRASS)
            {
                specular = 0.03;
                float n = fbm(vWorld.xz * 0.45);
                float blades = hash(floor(vWorld.xz * 22.0));
                vec3 c = tint * (0.78 + 0.38 * n + 0.08 * blades);
                return mix(c, c * vec3(1.08, 1.02, 0.7), smoothstep(0.55, 0.8, noise(vWorld.xz * 0.12)));
            }
            if (TEXTURE == TEX_WATER)
            {
                vec2 p = vWorld.xz;
                float t = uTime;
                float w1 = sin(p.x * 0.9 + t * 1.6) + sin(p.y * 1.3 - t * 1.1);
                float w2 = sin((p.x + p.y) * 2.1 + t * 2.4) * 0.5 + sin((p.x - p.y) * 3.3 - t * 2.9) * 0.25;
                normal = normalize(normal + vec3(cos(p.x * 0.9 + t * 1.6) * 0.12 + cos((p.x + p.y) * 2.1 + t * 2.4) * 0.1,
                                                 0.0,
                                                 cos(p.y * 1.3 - t * 1.1) * 0.12 + cos((p.x - p.y) * 3.3 - t * 2.9) * 0.08));
                specular = 0.9;
                return tint * (0.9 + 0.06 * w1 + 0.05 * w2);
            }
            if (TEXTURE == TEX_WINDOWS)
            {
                vec2 cell = floor(uvs);
                vec2 f = fract(uvs);
                float inX = band(f.x, 0.5, 0.3);
                float inY = band(f.y, 0.52, 0.28);
                float window = inX * inY;
                float ledge = band(f.y, 0.15, 0.035);
                vec3 wall = tint * (0.92 + 0.08 * noise(vWorld.xz * 2.0 + vWorld.y));
                wall = mix(wall, tint * 0.7, ledge);
                float lit = step(0.62, hash(cell + vec2(17.0, 3.0)));
                vec3 glass = mix(vec3(0.16, 0.21, 0.3) + 0.12 * f.y, vec3(1.0, 0.86, 0.55), lit);
                glow = vec3(1.0, 0.82, 0.5) * 0.35 * lit * window;
                specular = mix(0.1, 0.6, window * (1.0 - lit));
                return mix(wall, glass, window);
            }
            if (TEXTURE == TEX_BRICK)
            {
                // Real brick size, 24 x 8 cm, at a texture scale of 1 m.
                vec2 p = uvs * vec2(1.0 / 0.24, 1.0 / 0.08);
                float row = floor(p.y);
                p.x += mod(row, 2.0) * 0.5;
                vec2 brick = floor(p);
                vec2 f = fract(p);
                float mortar = clamp(band(f.x, 0.0, 0.04) + band(f.x, 1.0, 0.04) + band(f.y, 0.0, 0.08) + band(f.y, 1.0, 0.08), 0.0, 1.0);
                vec3 c = tint * (0.82 + 0.26 * hash(brick) + 0.06 * noise(p * 3.0));
                return mix(c, vec3(0.72, 0.7, 0.66), mortar);
            }
            if (TEXTURE == TEX_WOOD)
            {
                vec2 p = uvs;
                float plank = floor(p.y / 0.2);
                float seam = band(fract(p.y / 0.2), 0.0, 0.04) + band(fract(p.y / 0.2), 1.0, 0.04);
                float grain = noise(vec2(p.x * 1.5 + plank * 13.0, p.y * 40.0));
                vec3 c = tint * (0.8 + 0.22 * grain + 0.1 * hash(vec2(plank, 1.0)));
                return c * (1.0 - 0.35 * clamp(seam, 0.0, 1.0));
            }
            if (TEXTURE == TEX_METAL)
            {
                specular = 0.7;
                float brushed = noise(vec2(dot(vWorld.xz, vec2(1.0)) * 0.6, vWorld.y * 45.0));
                return tint * (0.88 + 0.16 * brushed);
            }
            return tint;
        }

        // SHADOW_TAP

        // How lit a point is in one map: 1 outside its window. texel: metres per texel, its size in
        // texture space, and metres per unit of depth.
        float shadowIn(SHADOW_SAMPLER map, vec3 clip, vec3 texel, float slope)
        {
            vec3 p = clip * 0.5 + 0.5;
            float inside = step(0.0, p.x) * step(p.x, 1.0) * step(0.0, p.y) * step(p.y, 1.0) * step(p.z, 1.0);
            float bias = texel.x * (3.0 + 10.0 * slope) / texel.z;
            return mix(1.0, tap(map, p - vec3(0.0, 0.0, bias), texel.y), inside);
        }

        // The city's shadows from the map of what stands still, the moving things' from their own.
        float shadowFactor()
        {
            float slope = vLightClip.w;
            float lit = min(shadowIn(uShadowMap, vLightClip.xyz, uShadowTexel, slope), shadowIn(uMovingShadowMap, vMovingClip, uMovingShadowTexel, slope));
            return mix(1.0, lit, uShadowStrength);
        }

        // Haze that begins at the fog start, gently, and is full at the fog end; the density is how
        // thick it gets there (0: none).
        vec3 hazed(vec3 color)
        {
            float d = length(uCameraPos - vWorld);
            float t = clamp((d - uFogStart) / (uFogEnd - uFogStart), 0.0, 1.0);
            float fog = t * t * (3.0 - 2.0 * t);
            return mix(color, uFogColor, fog * uFogDensity);
        }

        void main()
        {
            if (PLAIN)
            {
                fragColor = vec4(hazed(vPlain.rgb), vPlain.a);
                return;
            }

            vec4 base = uColor * mix(vec4(1.0), vColor, uVertexColors);
            vec3 normal = normalize(vNormal);
            vec3 glow;
            float specular;
            vec3 albedo = surface(base.rgb, glow, specular, normal);

            float shadow = 1.0;
            if (SHADOWS)
            {
                shadow = dot(vSun, vSun) > 0.0 ? shadowFactor() : 1.0;
            }

            vec3 shine;
            if (PIXEL_SPECULAR)
            {
                vec3 l = -uLightDir;
                vec3 v = normalize(uCameraPos - vWorld);
                shine = uLightColor * shine48(max(dot(normal, normalize(l + v)), 0.0)) * specular;
            }
            else
            {
                shine = vShine * specular;
            }

            // Without shadows the vertex shader has added the sunlight to the ambient light already.
            vec3 lit = SHADOWS ? albedo * (vAmbient + vSun * shadow) + shine * shadow : albedo * vAmbient + shine;
            if (TEXTURE == TEX_WATER)
            {
                // A little sky in the water at grazing angles.
                vec3 v = normalize(uCameraPos - vWorld);
                float k = 1.0 - max(dot(normal, v), 0.0);
                float fresnel = k * k * k;
                lit = mix(lit, uFogColor, fresnel * 0.5);
            }
            vec3 color = mix(lit + glow, albedo, uUnlit) + uEmission;
            fragColor = vec4(hazed(color), base.a);
        }
        """;

    // One lookup per map, compared and filtered by the GL.
    private const string HardwareTap = """
        float tap(sampler2DShadow map, vec3 p, float texel) { return texture(map, p); }
        """;

    // Four taps round the point, weighted as bilinear filtering would weigh them.
    private const string ManualTap = """
        float tap(sampler2D map, vec3 p, float texel)
        {
            vec2 t = p.xy / texel - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * texel;
            float a = step(p.z, texture(map, c).r);
            float b = step(p.z, texture(map, c + vec2(texel, 0.0)).r);
            float d = step(p.z, texture(map, c + vec2(0.0, texel)).r);
            float e = step(p.z, texture(map, c + vec2(texel)).r);
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uModel;
        uniform mat4 uLightViewProj;
        void main()
        {
            gl_Position = vec4(aPosition, 1.0) * uModel * uLightViewProj;
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(1.0);
        }
        """;

    // Distance from a point of a uSize rectangle (origin at a corner) to its edge rounded by uRadius:
    // negative inside. The minimap's two ways of rounding its corners share it.
    private const string RoundedDistance = """
        uniform vec2 uSize;
        uniform float uRadius;
        float roundedDistance(vec2 p)
        {
            vec2 q = abs(p - uSize * 0.5) - (uSize * 0.5 - vec2(uRadius));
            return length(max(q, 0.0)) - uRadius;
        }

        """;

    // Composites a camera's render texture with rounded corners (the minimap).
    public const string RoundedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + RoundedDistance + """
        void main()
        {
            vec2 p = fragTexCoord * uSize;
            float d = roundedDistance(p);
            float alpha = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * alpha);
        }
        """;

    /// <summary>
    /// The rounded panel under a map drawn onto the screen: inside, the clear colour (edges smoothed) and a
    /// depth just short of the far plane; in the corners it rounds off, nothing to see and the nearest depth,
    /// which keeps the map's drawing out of them.
    /// </summary>
    public const string PanelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 uOrigin;
        uniform vec4 uColor;
        out vec4 finalColor;

        """ + RoundedDistance + """
        void main()
        {
            float d = roundedDistance(gl_FragCoord.xy - uOrigin);
            float inside = clamp(0.5 - d, 0.0, 1.0);
            finalColor = vec4(uColor.rgb, uColor.a * inside);
            gl_FragDepth = inside >= 0.5 ? 0.99999 : 0.0;
        }
        """;
}
