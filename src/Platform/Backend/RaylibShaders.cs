namespace Corvane.Platform.Backend;

/// <summary>GLSL 330 of the lit shader: one directional light with soft wrap, hemisphere ambient, emission and fog.</summary>
internal static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform vec3 shading;
        out vec4 finalColor;
        void main()
        {
            // shading: x unlit, y vertex colours, z double sided.
            vec4 base = colDiffuse * mix(vec4(1.0), fragColor, shading.y);
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPosition - fragPosition;
            if (shading.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            // Wrapped Lambert keeps the shadow side from going flat and dark.
            float wrap = max((dot(n, -lightDirection) + 0.3) / 1.3, 0.0);
            float hemi = mix(0.8, 1.1, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambientColor * hemi + lightColor * wrap);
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
}
