namespace Hushfall.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the lit surface shader and the post pass.</summary>
internal static class Shaders
{
    /// <summary>The lit vertex shader, as the fragment shader of the same features expects it.</summary>
    public static string LitVertexFor(LitFeatures features)
        => "#version 330\n" + ((features & LitFeatures.Merged) != 0 ? "#define MERGED\n" : "")
            + ((features & LitFeatures.LightMap) != 0 ? "#define LIGHTMAP\n" : "") + LitVertexBody;

    /// <summary>The vertex shader of a single mesh (no merged material values).</summary>
    public static readonly string LitVertex = LitVertexFor(LitFeatures.None);

    // A merged static batch carries each surface's colour and shininess in the vertex colour and its
    // tiling in the texture coordinates; a single mesh's vertex colour holds its layer weights. With a
    // light map the second texture coordinates are its place in the level's atlas.
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragWeights;
        #ifdef MERGED
        in vec2 vertexTexCoord;
        out vec2 fragTiling;
        #endif
        #ifdef LIGHTMAP
        in vec2 vertexTexCoord2;
        out vec2 fragLightUv;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWeights = vertexColor;
        #ifdef MERGED
            fragTiling = vertexTexCoord;
        #endif
        #ifdef LIGHTMAP
            fragLightUv = vertexTexCoord2;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Vignette and film grain for a pixel of the finished picture, shared by both ways of drawing the effects.</summary>
    const string Film = """

        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        vec3 film(vec3 c, vec2 pixel, vec2 resolution, float time)
        {
            vec2 centred = (pixel / resolution - 0.5) * vec2(resolution.x / resolution.y, 1.0);
            float vignette = smoothstep(1.05, 0.35, length(centred));
            c *= mix(0.28, 1.0, vignette);
            float grain = hash(floor(pixel) + floor(time * 24.0) * 17.0) - 0.5;
            return c + grain * (0.035 + 0.05 * (1.0 - clamp(dot(c, vec3(0.33)) * 3.0, 0.0, 1.0)));
        }

        """;

    /// <summary>
    /// The lit surface shader compiled for exactly the features one draw uses: what a feature leaves out is
    /// not in the program at all, for a software renderer runs both sides of a branch on a uniform.
    /// </summary>
    public static string LitFragmentFor(LitFeatures features)
    {
        var source = new System.Text.StringBuilder("#version 330\n");
        if ((features & LitFeatures.Layered) != 0)
            source.Append("#define LAYERED\n");
        else if ((features & LitFeatures.Textured) != 0)
            source.Append("#define TEXTURED\n");
        if ((features & LitFeatures.Blended) != 0)
            source.Append("#define BLENDED\n");
        if ((features & LitFeatures.Shadows) != 0)
        {
            source.Append("#define SHADOWS\n");
            if ((features & LitFeatures.SecondShadow) != 0)
                source.Append("#define SECOND_SHADOW\n");
            if ((features & LitFeatures.SoftShadows) != 0)
                source.Append("#define SOFT_SHADOWS\n");
        }
        if ((features & LitFeatures.Merged) != 0)
            source.Append("#define MERGED\n");
        if ((features & LitFeatures.Film) != 0)
            source.Append("#define FILM\n");
        if ((features & LitFeatures.LightMap) != 0)
            source.Append((features & LitFeatures.Steady) != 0 ? "#define LIGHTMAP\n#define STEADY\n" : "#define LIGHTMAP\n");
        if ((features & LitFeatures.Unlit) != 0)
            source.Append("#define UNLIT\n");
        else if ((features & LitFeatures.OneSpot) != 0)
            source.Append("#define ONE_SPOT\n");
        return source.Append(LitFragmentBody).ToString();
    }

    // The shadow taps' offsets in texels: soft, a golden-angle spiral of four on an inner ring and eight on
    // an outer; otherwise four on a turned square.
    static readonly string ShadowTaps = "\n#ifdef SOFT_SHADOWS\n#define SHADOW_TAPS 12\nconst vec2 shadowTaps[12] = vec2[12](" + string.Join(", ", Enumerable.Range(0, 12).Select(i =>
    {
        double a = i * 2.3999632, r = i < 4 ? 0.9 : 2.1;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"vec2({Math.Cos(a) * r:0.000000}, {Math.Sin(a) * r:0.000000})");
    })) + ");\n#else\n#define SHADOW_TAPS 4\nconst vec2 shadowTaps[4] = vec2[4](vec2(-0.55, -1.35), vec2(1.35, -0.55), vec2(0.55, 1.35), vec2(-1.35, 0.55));\n#endif\n";

    /// <summary>
    /// Lights in world space (our left-handed one: dot products do not care), textures projected from world
    /// position; at full resolution the film effects are applied here, sparing a full-screen pass.
    /// </summary>
    static readonly string LitFragmentBody = """
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragWeights;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int layerCount;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float exposure;
        uniform int lightCount;
        uniform int spotCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightDirOuter[MAX_LIGHTS];
        uniform vec4 lightColorInner[MAX_LIGHTS];
        uniform vec2 screenSize;
        uniform float time;
        uniform mat4 shadowMatrix0;
        uniform mat4 shadowMatrix1;
        uniform sampler2D texture4;
        uniform sampler2D texture5;
        uniform vec2 shadowTexel;
        #ifdef MERGED
        in vec2 fragTiling;
        #define TILING fragTiling
        #else
        uniform vec2 tiling;
        uniform float shininess;
        #define TILING tiling
        #endif
        out vec4 finalColor;
        #ifdef LIGHTMAP
        in vec2 fragLightUv;
        uniform sampler2D texture6;
        uniform vec3 flickerColor[4];
        #endif
        """ + Film + """

        #ifdef SHADOWS
        """ + ShadowTaps + """
        // The share of a spot's light that reaches the point: twelve (or four) taps around it, each
        // comparing the point's distance from the lamp with the nearest surface the lamp saw there, so the
        // shadow's edge fades over a few texels instead of stepping. Each map has its own sampler and
        // matrix: a software renderer would fetch from both maps if one were picked at run time.
        float shadowAt(sampler2D map, mat4 toMap, float texel, vec3 p, vec3 n, vec3 l, vec4 lamp)
        {
            vec4 clip = toMap * vec4(p + n * 0.03, 1.0);
            if (clip.w <= 0.0)
                return 1.0;
            vec2 uv = clip.xy / clip.w * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.y <= 0.0 || uv.x >= 1.0 || uv.y >= 1.0)
                return 1.0;
            float d = length(p - lamp.xyz) / lamp.w - (0.002 + 0.006 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
            float lit = 0.0;
            for (int i = 0; i < SHADOW_TAPS; i++)
                lit += d > textureLod(map, uv + shadowTaps[i] * texel, 0.0).r ? 0.0 : 1.0;
            return lit / float(SHADOW_TAPS);
        }
        #endif

        vec3 project(sampler2D t, vec3 p, vec3 n)
        {
            vec3 a = abs(n);
        #ifdef BLENDED
            vec3 w = a * a * a * a;
            w /= (w.x + w.y + w.z);
            // Flat faces (walls, floors, boxes) need one sample; only curved ones blend three.
            if (w.x > 0.98) return texture(t, p.zy * TILING).rgb;
            if (w.y > 0.98) return texture(t, p.xz * TILING).rgb;
            if (w.z > 0.98) return texture(t, p.xy * TILING).rgb;
            return texture(t, p.zy * TILING).rgb * w.x + texture(t, p.xz * TILING).rgb * w.y + texture(t, p.xy * TILING).rgb * w.z;
        #else
            vec2 uv = (a.x > a.y && a.x > a.z) ? p.zy : (a.y > a.z ? p.xz : p.xy);
            return texture(t, uv * TILING).rgb;
        #endif
        }

        // What lamp i gives the point in every direction, before any shadow; l is left pointing from the
        // point to the lamp.
        vec3 pointFrom(int i, vec3 p, vec3 n, vec3 v, vec3 albedo, float shine, float gloss, out vec3 l)
        {
            l = lightPosRange[i].xyz - p;
            float d = length(l);
            l /= max(d, 0.0001);
            float x = d / lightPosRange[i].w;
            float x2 = x * x;
            float edge = clamp(1.0 - x2 * x2, 0.0, 1.0);
            float fall = edge * edge / (1.0 + 4.0 * x2);
            float diffuse = max((dot(n, l) + 0.08) / 1.08, 0.0);
            float specular = pow(max(dot(n, normalize(l + v)), 0.0), gloss) * shine;
            return (albedo * diffuse + specular) * lightColorInner[i].rgb * fall;
        }

        // A spot's light: soft at the rim, a little hotter towards the middle, as a real torch beam is.
        vec3 spotFrom(int i, vec3 p, vec3 n, vec3 v, vec3 albedo, float shine, float gloss, out vec3 l)
        {
            vec3 share = pointFrom(i, p, n, v, albedo, shine, gloss, l);
            float c = dot(-l, lightDirOuter[i].xyz);
            return share * (smoothstep(lightDirOuter[i].w, lightColorInner[i].a, c) * (0.65 + 0.35 * smoothstep(lightColorInner[i].a, 1.0, c)));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = vec3(1.0);
        #if defined(LAYERED)
            vec4 w = fragWeights / max(dot(fragWeights, vec4(1.0)), 0.001);
            albedo = project(texture0, fragPosition, n) * w.x + project(texture1, fragPosition, n) * w.y;
            if (layerCount > 2) albedo += project(texture2, fragPosition, n) * w.z;
            if (layerCount > 3) albedo += project(texture3, fragPosition, n) * w.w;
        #elif defined(TEXTURED)
            albedo = project(texture0, fragPosition, n);
        #endif
        #ifdef MERGED
            albedo *= fragWeights.rgb;
            float shine = fragWeights.a;
        #else
            albedo *= colDiffuse.rgb;
            float shine = shininess;
        #endif

            vec3 toEye = viewPos - fragPosition;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 0.0001);
            vec3 lit = albedo * ambient;
        #ifdef LIGHTMAP
            // The baked lamps' light (stored as the root of a quarter of it) with the corner's occlusion in
            // alpha; the flickering lamps' light below it, one lamp a channel, coloured and dimmed per frame.
            // A light-mapped draw is not given the baked lamps among its lights.
            // Where no flickering lamp reaches, that half holds nothing and is not read.
            vec4 baked = texture(texture6, fragLightUv);
            vec3 bakedLight = baked.rgb * baked.rgb * 4.0;
        #ifndef STEADY
            vec4 flicker = texture(texture6, fragLightUv + vec2(0.0, 0.5));
            flicker = flicker * flicker * 4.0;
            bakedLight += flicker.x * flickerColor[0] + flicker.y * flickerColor[1] + flicker.z * flickerColor[2] + flicker.w * flickerColor[3];
        #endif
            lit = albedo * (ambient * baked.a + bakedLight * (0.5 + 0.5 * baked.a));
        #endif
            float gloss = mix(6.0, 80.0, shine);
            vec3 l;
            // The lights with shadow maps come first (spots all): the first with its map in texture4, the
            // second in texture5. Their share of light is found before the loops, which stay the same in
            // every program.
            float shade0 = 1.0, shade1 = 1.0;
        #ifdef SHADOWS
            shade0 = shadowAt(texture4, shadowMatrix0, shadowTexel.x, fragPosition, n, normalize(lightPosRange[0].xyz - fragPosition), lightPosRange[0]);
        #ifdef SECOND_SHADOW
            shade1 = shadowAt(texture5, shadowMatrix1, shadowTexel.y, fragPosition, n, normalize(lightPosRange[1].xyz - fragPosition), lightPosRange[1]);
        #endif
        #endif
            // The spots, then the lamps that shine every way (spared the cone's cost). A software renderer
            // pays for a loop's bookkeeping on every pixel, so a draw lit by the torch alone, or by nothing,
            // has its lights written out.
        #if defined(ONE_SPOT)
            lit += spotFrom(0, fragPosition, n, v, albedo, shine, gloss, l) * shade0;
        #elif !defined(UNLIT)
            for (int i = 0; i < spotCount; i++)
                lit += spotFrom(i, fragPosition, n, v, albedo, shine, gloss, l) * (i == 0 ? shade0 : i == 1 ? shade1 : 1.0);
            for (int i = spotCount; i < lightCount; i++)
                lit += pointFrom(i, fragPosition, n, v, albedo, shine, gloss, l);
        #endif
            lit = lit * exposure + emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, f * f * (3.0 - 2.0 * f));
            }
        #ifdef FILM
            lit = film(lit, gl_FragCoord.xy, screenSize, time);
        #endif
            finalColor = vec4(lit, 1.0);
        }
        """;

    /// <summary>A shadow map's texel: the surface's distance from the lamp as a share of its range.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec3 lightPos;
        uniform float lightRange;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(length(fragPosition - lightPos) / lightRange, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>The off-screen view stretched over the window, with the film effects when they are on.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float time;
        uniform int effects;
        out vec4 finalColor;
        """ + Film + """
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (effects == 1)
                c = film(c, fragTexCoord * resolution, resolution, time);
            finalColor = vec4(c, 1.0);
        }
        """;
}
