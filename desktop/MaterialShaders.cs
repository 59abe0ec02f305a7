namespace KnottyDays.Desktop;

/// <summary>
/// Fragment shaders of the materials that are not drawn as plain tinted pictures. They run behind
/// raylib's default vertex shader, whose outputs and uniforms every one of them takes in the same way.
/// </summary>
internal static class MaterialShaders
{
    private const string Inputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>The grey material: the picture's luminance with a slight warm tint (locked level buttons), times the tint colour.</summary>
    public const string Grey = Inputs + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float luminance = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            vec3 warm = clamp(luminance * vec3(1.05, 1.0, 0.9), 0.0, 1.0);
            finalColor = vec4(warm, texel.a) * colDiffuse * fragColor;
        }
        """;

    /// <summary>The silhouette material: the picture's shape (its alpha) filled with the tint colour.</summary>
    public const string Silhouette = Inputs + """
        void main()
        {
            float alpha = texture(texture0, fragTexCoord).a;
            finalColor = vec4(1.0, 1.0, 1.0, alpha) * colDiffuse * fragColor;
        }
        """;
}
