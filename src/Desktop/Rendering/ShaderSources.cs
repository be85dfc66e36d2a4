/*
 * Holds the GLSL text for three vertex and fragment pairs: lit surfaces, the shadow map's depth
 * pass and sphere impostors. The two halves of a pair meet through out and in variables, which
 * must agree in name and type or the program will not link. The depth pair is compiled by
 * ShadowMapPass, whose texture the lit fragment shader then samples, so the casters must be drawn
 * before the lit surfaces. That shader also has optional blocks under SHADOW_MAP and SHINY; a
 * define that switches one on has to go after the #version line, which GLSL requires to come
 * first.
 */
namespace Foamstrike.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders (raylib binds the attribute and matrix names).</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Position and normal leave here in world space, because LitFragment measures fog distance,
    /// view direction and shadow lookup from them against world-space uniforms. The normal is
    /// transformed with w = 0, so a translation cannot shift it. It is normalised again per
    /// fragment since interpolation shortens it: halfway between two unit normals at right angles
    /// the length is only about 0.71. gl_Position starts from the raw vertexPosition because mvp
    /// already contains the model matrix; passing it the world position would apply the model
    /// transform twice.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A warm sun, a hemisphere of cool sky above and warm bounce below, a soft wrap so the
    // terminator is not harsh, a faint rim from the sky, then fog towards the horizon colour.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 emission;
        uniform vec4 surface;
        #ifdef SHADOW_MAP
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        // x: depth bias, y: one texel of the map, z: normal offset in world units, w: sun left in shade.
        uniform vec4 shadowParams;
        // Share of the sun reaching this point: 3x3 samples around it soften the edge.
        float SunVisible(vec3 n)
        {
            vec4 clip = lightVP * vec4(fragPosition + n * shadowParams.z, 1.0);
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float reference = p.z - shadowParams.x;
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    lit += step(reference, texture(shadowMap, p.xy + vec2(x, y) * shadowParams.y).r);
                }
            }
            return mix(shadowParams.w, 1.0, lit / 9.0);
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // One square root serves the view direction and the fog distance.
            vec3 eyeOffset = viewPosition - fragPosition;
            float distance = length(eyeOffset);
            vec3 toView = eyeOffset / max(distance, 1e-6);
            float ndl = dot(n, toSun);
            float sun = clamp((ndl + 0.1) / 1.1, 0.0, 1.0);
        #ifdef SHADOW_MAP
            float visible = SunVisible(n);
            sun *= visible;
        #endif
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * sun);
        #ifdef SHINY
            vec3 h = normalize(toSun + toView);
            float highlight = pow(max(dot(n, h), 0.0), surface.y) * 0.4 * step(0.0, ndl);
        #ifdef SHADOW_MAP
            highlight *= visible;
        #endif
            lit += sunColor * highlight;
        #endif
            float facing = 1.0 - max(dot(n, toView), 0.0);
            lit += skyColor * (facing * facing * facing * 0.12);
            vec3 color = mix(lit, base.rgb, surface.x) + emission.rgb;
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fogParams.z);
            finalColor = vec4(color, base.a);
        }
        """;

    // The shadow map's depth pass: position only, nothing but depth is kept.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The empty main is enough: with no write to gl_FragDepth, the rasteriser stores the
    /// fragment's own depth, and ShadowMapPass attaches no colour texture to receive an output. A
    /// clip-space z of -0.2 with w = 1 is stored as 0.4 under OpenGL's default depth range, the
    /// same value SunVisible gets from its * 0.5 + 0.5, so the two can be compared directly. No
    /// texture is read here, so transparent texels cast shadows as solid ones do.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    // Camera-facing quads shaded as small spheres. Each instance's colour rides in the unused
    // last row of its transform, which raylib passes as a per-instance attribute.
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragSelfLight;
        void main()
        {
            vec3 center = vec3(instanceTransform[3][0], instanceTransform[3][1], instanceTransform[3][2]);
            float size = instanceTransform[0][0];
            fragSelfLight = instanceTransform[0][1];
            fragColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            fragTexCoord = vertexTexCoord;
            vec3 world = center + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * size;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds a sphere's normal from the flat quad. Texture coordinates 0..1 become p in -1..1,
    /// and z follows from the unit sphere: p = (0.6, 0) gives r2 = 0.36 and n = (0.6, 0, 0.8). The
    /// discard must stay ahead of the square root, which would otherwise take a negative number in
    /// the corners. The normal is in the quad's camera-facing axes, so toSunView has to be given in
    /// those axes too. A fragSelfLight of 1 raises each light channel to at least 1, while 0 leaves
    /// the shading alone. Depth remains that of the flat quad, so an impostor meets other geometry
    /// as a plane.
    /// </summary>
    public const string ImpostorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragSelfLight;
        uniform vec3 toSunView;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r2 = dot(p, p);
            if (r2 > 1.0) discard;
            vec3 n = vec3(p.x, p.y, sqrt(1.0 - r2));
            float sun = clamp((dot(n, toSunView) + 0.1) / 1.1, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * sun;
            vec3 color = fragColor.rgb * mix(light, max(light, vec3(1.0)), fragSelfLight);
            float edge = smoothstep(1.0, 0.8, r2);
            finalColor = vec4(color, fragColor.a * edge);
        }
        """;
}
