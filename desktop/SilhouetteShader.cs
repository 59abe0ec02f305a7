namespace KnottyDays.Desktop;

/// <summary>The silhouette material's fragment shader: the picture's shape (its alpha) filled with the tint colour.</summary>
internal static class SilhouetteShader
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
            float alpha = texture(texture0, fragTexCoord).a;
            finalColor = vec4(1.0, 1.0, 1.0, alpha) * colDiffuse * fragColor;
        }
        """;
}
