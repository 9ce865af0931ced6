namespace AnimalPark.Engine.Rendering;

/// <summary>
/// GLSL of the built-in shaders. Named material parameters are vec4 uniforms (a float sits in .x), so the
/// renderer can upload any of them without knowing its type. "INSTANCED" builds the variant that takes
/// its model matrix per instance.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            // placement matrices are rotation times scale: the inverse transpose is the matrix over squared scales
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            // matrix times vector twice, not matrix times matrix for every vertex
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(base.rgb * (ambientColor + lightColor * diffuse), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    public const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * texture(texture0, fragTexCoord).a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition;
            // pinned just inside the far plane: drawn after the opaque items, it shades only the pixels they left
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform vec4 _TopColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _BottomColor;
        uniform vec4 _Exponent;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(fragDirection).y;
            float e = _Exponent.x > 0.0 ? _Exponent.x : 1.0;
            vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(y, e)) : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-y, e));
            finalColor = vec4(c, 1.0);
        }
        """;

    // image effects run through raylib's 2D pipeline: its default vertex shader and these fragments
    public const string ColorRangeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _colRange;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float range = clamp(_colRange.x, 0.0, 1.0);
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            // night: colours fade toward a cool grey and the whole range is pressed down
            vec3 night = mix(vec3(luma) * vec3(0.55, 0.7, 1.0), c, range);
            finalColor = vec4(night * range, 1.0);
        }
        """;

    public const string BloomFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Threshold;
        uniform vec4 _Intensity;
        uniform vec4 _Radius;
        uniform vec4 _TexelSize;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            // full strength for white, nothing at the threshold and below
            return c * clamp((l - _Threshold.x) / max(1.0 - _Threshold.x, 0.0001), 0.0, 1.0);
        }
        void main()
        {
            vec3 base = texture(texture0, fragTexCoord).rgb;
            vec3 glow = vec3(0.0);
            float total = 0.0;
            // two rings of taps: a cheap wide blur of the bright parts
            for (int i = 0; i < 12; i++)
            {
                float a = float(i) * 0.5235988;
                vec2 d = vec2(cos(a), sin(a)) * _TexelSize.xy * _Radius.x;
                glow += bright(fragTexCoord + d) + bright(fragTexCoord + d * 0.5) * 1.5;
                total += 2.5;
            }
            finalColor = vec4(base + glow / total * _Intensity.x, 1.0);
        }
        """;

    // ---- vegetation sway: trees read the global "_Wind", grass "_GrassWind" ----
    // "_WindBend": x = offset per squared unit of height, y = 0 for the tree wind or 1 for the grass wind,
    // z = the height above the object's origin that bends no further (0: no cap). A wind colour is a
    // direction and swing in rgb and a steady strength in alpha.
    public const string VegetationVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec4 _Wind;
        uniform vec4 _GrassWind;
        uniform vec4 _WindBend;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 wind = mix(_Wind, _GrassWind, clamp(_WindBend.y, 0.0, 1.0));
            vec3 origin = model[3].xyz;
            vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
            float top = _WindBend.z > 0.0 ? _WindBend.z : 10000.0;
            float h = clamp(world.y - origin.y, 0.0, top);
            // plants that stand apart bend by different amounts, so a row does not move as one
            float vary = 0.75 + 0.25 * sin(origin.x * 0.37 + origin.z * 0.23);
            vec3 sway = wind.rgb * (wind.a * _WindBend.x * h * h * vary);
        #ifdef INSTANCED
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            gl_Position = mvp * vec4(world + sway, 1.0);
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            // mvp holds the model matrix here: the sway goes in as a local offset; the normal matrix is the
            // inverse's transpose, so its transpose undoes the model's turn and scale without an inverse per vertex
            gl_Position = mvp * vec4(vertexPosition + transpose(mat3(matNormal)) * sway, 1.0);
        #endif
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
        }
        """;

    public static string Instanced(string source) => source.Replace("#version 330\n", "#version 330\n#define INSTANCED\n", StringComparison.Ordinal);
}
