namespace KnottyDays.Desktop;

/// <summary>The grey material's fragment shader: the picture's luminance with a slight warm tint (locked level buttons), times the tint colour.</summary>
internal static class GreyShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float luminance = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            vec3 warm = clamp(luminance * vec3(1.05, 1.0, 0.9), 0.0, 1.0);
            finalColor = vec4(warm, texel.a) * colDiffuse * fragColor;
        }
        """;
}
