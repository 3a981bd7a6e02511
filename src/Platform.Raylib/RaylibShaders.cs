namespace Corvane.Platform.Backend;

/// <summary>
/// GLSL 330 of the lit shader (one directional light in soft toon bands over a wrapped diffuse, hemisphere ambient, a
/// rim light, emission, fog, and wind sway and water ripples for materials whose vertices move), of the outline shader (back faces pushed out along their normals in clip space) and of
/// the sky (its vertex colours, on the far plane).
/// </summary>
internal static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // x: 1 when the material's vertices move by their coordinates, y: seconds.
        uniform vec2 motion;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition;
            if (motion.x > 0.5 && vertexTexCoord.x > 1.5 && vertexTexCoord.x < 3.5)
            {
                // Wind toward +x, as for the flags: a quick sway under a slow gust, growing with the square of the
                // height so the foot stays planted.
                float w = vertexTexCoord.x - 2.0;
                float ph = vertexTexCoord.y;
                float gust = 0.65 + 0.35 * sin(motion.y * 0.53 + ph * 0.5);
                p.x += sin(motion.y * 1.7 + ph) * gust * w * w * 0.11;
                p.z += sin(motion.y * 1.19 + ph * 1.7) * gust * w * w * 0.035;
            }
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float textured;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec4 shading;
        uniform vec2 motion;
        out vec4 finalColor;
        void main()
        {
            // shading: x unlit, y vertex colours, z double sided, w rim strength.
            vec4 base = colDiffuse * mix(vec4(1.0), fragColor, shading.y);
            // Most meshes have no picture: skip the fetch, fill is what this renderer pays for.
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPosition - fragPosition;
            if (motion.x > 0.5 && fragTexCoord.x > 3.5)
            {
                // Water: two crossing wave trains drift over it; their crests glint, fading out with distance
                // before they would shimmer.
                vec2 q = fragPosition.xz;
                float r = sin(q.x * 4.3 + q.y * 1.7 + motion.y * 1.8) + sin(q.y * 5.1 - q.x * 1.9 - motion.y * 1.4);
                float near = 1.0 - smoothstep(15.0, 45.0, length(toEye));
                float glint = smoothstep(0.9, 1.6, r) * near;
                base.rgb = mix(base.rgb * (1.0 + 0.05 * r * near), vec3(1.0), glint * 0.55);
            }
            if (shading.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            float ndl = dot(n, -lightDirection);
            // Wrapped Lambert keeps the shadow side from going flat and dark; two soft bands over it give the
            // painted look without hard cel edges.
            float wrap = max((ndl + 0.3) / 1.3, 0.0);
            float bands = smoothstep(-0.12, 0.12, ndl) * 0.6 + smoothstep(0.4, 0.6, ndl) * 0.4;
            float diffuse = mix(wrap, bands, 0.55);
            float hemi = mix(0.8, 1.1, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambientColor * hemi + lightColor * diffuse);
            // The rim skips faces turned up, so the ground does not glow towards the horizon; materials without one
            // skip the sums (the ground fills half the screen).
            if (shading.w > 0.0)
            {
                float edge = 1.0 - max(dot(n, normalize(toEye)), 0.0);
                float rim = edge * edge * edge * shading.w * (1.0 - max(n.y, 0.0));
                lit += rim * mix(base.rgb, vec3(1.0), 0.5) * (lightColor + ambientColor) * 0.7;
            }
            vec3 rgb = mix(lit, base.rgb, shading.x) + emission;
            if (fogColor.a > 0.5)
            {
                float d = length(toEye);
                float f = fogParams.z > 0.0
                    ? 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d))
                    : clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec2 outlineScale;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec3 normal = mat3(matNormal) * vertexNormal;
            vec2 dir = (matProjection * (matView * vec4(normal, 0.0))).xy;
            float len = length(dir);
            // Pushed in clip space, so the line keeps its width in pixels at any distance.
            if (len > 1e-5) clip.xy += dir / len * outlineScale * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb, 1.0);
        }
        """;

    /// <summary>
    /// A fast approximate anti-aliasing pass over the finished 3D picture: finds edges by the contrast of luma between a
    /// pixel and its four diagonal neighbours, then blends along the edge (two and four taps) and keeps the wider blend
    /// unless it strays out of the local luma range.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        // The picture is drawn one texel to a pixel, so the centre and its neighbours are whole texels: fetched
        // directly they give what filtered reads would, without the filtering a software renderer pays for.
        vec3 at(ivec2 p, ivec2 last) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(fragTexCoord / texelSize);
            vec3 rgbM = at(p, last);
            float lumaNW = luma(at(p + ivec2(-1, -1), last));
            float lumaNE = luma(at(p + ivec2( 1, -1), last));
            float lumaSW = luma(at(p + ivec2(-1,  1), last));
            float lumaSE = luma(at(p + ivec2( 1,  1), last));
            float lumaM = luma(rgbM);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            dir = clamp(dir * rcpDirMin, vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 rgbA = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                             + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                           + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lumaB = luma(rgbB);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            // Just inside the far plane, so it is kept wherever the depth buffer is still clear.
            gl_Position = vec4(clip.xy, clip.w * 0.99999, clip.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, 1.0);
        }
        """;
}
