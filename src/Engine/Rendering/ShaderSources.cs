namespace AnimalPark.Engine.Rendering;

/// <summary>
/// GLSL of the built-in shaders. Named material parameters are vec4 uniforms (a float sits in .x), so the
/// renderer can upload any of them without knowing its type. "INSTANCED" builds the variant that takes
/// its model matrix per instance.
/// </summary>
internal static class ShaderSources
{
    // ---- pieces the shaders are made of ----

    /// <summary>The first line of every shader; <see cref="WithDefine"/> puts its switches right after it.</summary>
    public const string Version = "#version 330";

    /// <summary>What raylib's default vertex shader hands a fragment shader, and the texture it samples.</summary>
    public const string SampledInputs = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        """;

    public const string SampledFragmentHeader = $$"""
        {{Version}}
        {{SampledInputs}}
        """;

    /// <summary>The header of a fragment shader that samples its texture and takes the material's tint.</summary>
    public const string TintedFragmentHeader = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    /// <summary>The vertex attributes of a mesh.</summary>
    public const string MeshVertexInputs = $$"""
        {{Version}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """;

    public const string MeshVertexUniforms = """
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        """;

    /// <summary>What a mesh's vertex shader hands the lit and unlit fragments.</summary>
    public const string MeshVertexOutputs = """
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """;

    /// <summary>An instance's normal, inside the INSTANCED branch of main.</summary>
    public const string InstancedNormal = """
            // placement matrices are rotation times scale: the inverse transpose is the matrix over squared scales
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
        """;

    /// <summary>
    /// VERTEX_LIGHT: the light and the snow worked out at each corner from its normal, for faceted meshes, whose
    /// faces have one normal all over (the sea): the same picture as per pixel, with nothing but a product per pixel.
    /// </summary>
    public const string VertexLightDeclarations = $$"""
        #ifdef VERTEX_LIGHT
        {{LightFunctions}}
        out vec3 fragLight;
        out float fragSnow;
        #endif
        """;

    /// <summary>Inside main, after fragNormal is set.</summary>
    public const string VertexLight = """
        #ifdef VERTEX_LIGHT
            vec3 litNormal = normalize(fragNormal);
            fragLight = lightFor(litNormal);
            fragSnow = snowFor(litNormal);
        #endif
        """;

    /// <summary>The light and the snow on a surface of unit normal n: per pixel, or at the corners (VERTEX_LIGHT).</summary>
    public const string LightFunctions = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 _SnowCover;
        vec3 lightFor(vec3 n) { return ambientColor + lightColor * max(dot(n, -lightDirection), 0.0); }
        // snow settles on the faces that look up ("_SnowCover" 0 none, 1 all of them white)
        float snowFor(vec3 n) { return clamp(_SnowCover.x, 0.0, 1.0) * smoothstep(0.35, 0.85, n.y); }
        """;

    /// <summary>The end of a mesh vertex shader's main: the texture coordinate (none when UNTEXTURED) and the vertex colour.</summary>
    public const string MeshVertexTexCoordAndColor = """
        #ifdef UNTEXTURED
            fragTexCoord = vec2(0.0);
        #else
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
        #endif
            fragColor = vertexColor;
        """;

    /// <summary>The bloom's bright part of a texel, by "_Threshold".</summary>
    public const string BrightFunction = """
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            // by brightness as the eye sees it: a saturated red or green is not bright enough to glow
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            // full strength for white, nothing at the threshold and below
            return c * clamp((l - _Threshold.x) / max(1.0 - _Threshold.x, 0.0001), 0.0, 1.0);
        }
        """;

    public const string MeshVertex = $$"""
        {{MeshVertexInputs}}
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        {{MeshVertexUniforms}}
        {{MeshVertexOutputs}}
        {{VertexLightDeclarations}}
        void main()
        {
        #ifdef INSTANCED
        {{InstancedNormal}}
            // matrix times vector twice, not matrix times matrix for every vertex
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        {{VertexLight}}
        {{MeshVertexTexCoordAndColor}}
        }
        """;

    /// <summary>
    /// The camera's colour map (COLOUR_MAP), applied to a colour as the picture would hold it: what a picture
    /// effect that changes each pixel alone would have done to it afterwards.
    /// </summary>
    public const string ColourMapFunction = """
        #ifdef COLOUR_MAP
        uniform vec4 _ColourMapR;
        uniform vec4 _ColourMapG;
        uniform vec4 _ColourMapB;
        #endif
        vec3 mapColour(vec3 c)
        {
        #ifdef COLOUR_MAP
            c = clamp(c, 0.0, 1.0);
            return vec3(dot(_ColourMapR.xyz, c) + _ColourMapR.w, dot(_ColourMapG.xyz, c) + _ColourMapG.w,
                dot(_ColourMapB.xyz, c) + _ColourMapB.w);
        #else
            return c;
        #endif
        }
        """;

    /// <summary>rlgl's textured, coloured batch fragment (the particles), with the camera's colour map.</summary>
    public const string MappedBatchFragment = $$"""
        {{SampledFragmentHeader}}
        out vec4 finalColor;
        {{ColourMapFunction}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mapColour(c.rgb), c.a);
        }
        """;

    public const string LitFragment = $$"""
        {{Version}}
        #ifdef VERTEX_LIGHT
        in vec3 fragLight;
        in float fragSnow;
        #else
        in vec3 fragNormal;
        {{LightFunctions}}
        #endif
        {{SampledInputs}}
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{ColourMapFunction}}
        void main()
        {
        #ifdef VERTEX_LIGHT
            vec3 light = fragLight;
            float snow = fragSnow;
        #else
            vec3 n = normalize(fragNormal);
            vec3 light = lightFor(n);
            float snow = snowFor(n);
        #endif
        #ifdef UNTEXTURED
            // a material without a texture: its colour and the vertex colours alone, nothing sampled
            vec4 base = fragColor * colDiffuse;
        #else
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #endif
            base.rgb = mix(base.rgb, vec3(0.94, 0.97, 1.0), snow);
            finalColor = vec4(mapColour(base.rgb * light), base.a);
        }
        """;

    public const string UnlitFragment = $$"""
        {{TintedFragmentHeader}}
        {{ColourMapFunction}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(mapColour(c.rgb), c.a);
        }
        """;

    public const string MaskFragment = $$"""
        {{TintedFragmentHeader}}
        {{ColourMapFunction}}
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(mapColour(c.rgb), c.a * texture(texture0, fragTexCoord).a);
        }
        """;

    public const string SkyVertex = $$"""
        {{Version}}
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

    public const string SkyFragment = $$"""
        {{Version}}
        in vec3 fragDirection;
        uniform vec4 _TopColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _BottomColor;
        uniform vec4 _Exponent;
        out vec4 finalColor;
        {{ColourMapFunction}}
        void main()
        {
            float y = normalize(fragDirection).y;
            float e = _Exponent.x > 0.0 ? _Exponent.x : 1.0;
            vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(y, e)) : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-y, e));
            finalColor = vec4(mapColour(c), 1.0);
        }
        """;

    // The picture's own texel under this fragment. The full-size effect passes draw the picture at its own size,
    // so no filtering is needed; a software renderer fetches one texel far cheaper than it filters four.
    // "_Fetch" 0 filters as before (the benchmark's comparison).
    public const string PictureTexelFunction = """
        uniform vec4 _Fetch;
        vec3 pictureTexel()
        {
            if (_Fetch.x < 0.5) return texture(texture0, fragTexCoord).rgb;
            ivec2 size = textureSize(texture0, 0);
            return texelFetch(texture0, clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1), 0).rgb;
        }
        """;

    // image effects run through raylib's 2D pipeline: its default vertex shader and these fragments
    public const string ColorRangeFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _colRange;
        out vec4 finalColor;
        {{PictureTexelFunction}}
        void main()
        {
            vec3 c = pictureTexel();
            float range = clamp(_colRange.x, 0.0, 1.0);
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            // night: colours fade toward a cool grey and the whole range is pressed down
            vec3 night = mix(vec3(luma) * vec3(0.55, 0.7, 1.0), c, range);
            finalColor = vec4(night * range, 1.0);
        }
        """;

    public const string BloomFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _Threshold;
        uniform vec4 _Intensity;
        uniform vec4 _Radius;
        uniform vec4 _TexelSize;
        out vec4 finalColor;
        {{BrightFunction}}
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

    // The bloom in passes at a fraction of the picture's size. Bright parts first, averaged over the block of
    // full-size pixels each small pixel covers ("_TexelSize" is the source's).
    public const string BloomBrightFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _Threshold;
        uniform vec4 _TexelSize;
        uniform vec4 _Step;
        out vec4 finalColor;
        {{BrightFunction}}
        void main()
        {
            // four filtered taps, each the mean of a 2 x 2 block: a 4 x 4 block for a quarter-size target
            vec2 d = _TexelSize.xy * max(_Step.x, 0.5);
            vec3 c = bright(fragTexCoord + vec2(-d.x, -d.y)) + bright(fragTexCoord + vec2(d.x, -d.y))
                   + bright(fragTexCoord + vec2(-d.x, d.y)) + bright(fragTexCoord + vec2(d.x, d.y));
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    // The bright parts and their blur in one pass at a fraction of the size: 5 x 5 filtered taps "_Step" source
    // pixels apart, each the mean of a 2 x 2 block, weighted by a gaussian ("_Weights" xyz for 0, 1 and 2 steps
    // out along each axis, their products summing to 1). One pass, so one wait for the picture instead of three.
    public const string BloomGlowFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _Threshold;
        uniform vec4 _TexelSize;
        uniform vec4 _Step;
        uniform vec4 _Weights;
        out vec4 finalColor;
        {{BrightFunction}}
        void main()
        {
            vec2 d = _TexelSize.xy * _Step.x;
            float g[5] = float[5](_Weights.z, _Weights.y, _Weights.x, _Weights.y, _Weights.z);
            vec3 sum = vec3(0.0);
            for (int j = 0; j < 5; j++)
            {
                vec3 row = vec3(0.0);
                for (int i = 0; i < 5; i++)
                    row += bright(fragTexCoord + d * vec2(float(i - 2), float(j - 2))) * g[i];
                sum += row * g[j];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    // one axis of a gaussian blur: "_Direction" xy the axis, "_Sigma" in source pixels
    public const string BloomBlurFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _TexelSize;
        uniform vec4 _Direction;
        uniform vec4 _Sigma;
        out vec4 finalColor;
        void main()
        {
            float sigma = max(_Sigma.x, 0.5);
            // nine taps reach two sigmas either side whatever the sigma
            float stepSize = sigma * 0.5;
            vec2 axis = _Direction.xy * _TexelSize.xy * stepSize;
            vec3 sum = vec3(0.0);
            float total = 0.0;
            for (int i = -4; i <= 4; i++)
            {
                float x = float(i) * stepSize;
                float w = exp(-0.5 * x * x / (sigma * sigma));
                sum += texture(texture0, fragTexCoord + axis * float(i)).rgb * w;
                total += w;
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;

    // the blurred glow ("_GlowTex", smaller and filtered) added to the full-size picture
    public const string BloomAddFragment = $$"""
        {{SampledFragmentHeader}}
        uniform sampler2D _GlowTex;
        uniform vec4 _Intensity;
        out vec4 finalColor;
        {{PictureTexelFunction}}
        void main()
        {
            finalColor = vec4(pictureTexel() + texture(_GlowTex, fragTexCoord).rgb * _Intensity.x, 1.0);
        }
        """;

    // the park's night, an image effect like the colour range: moonlit blue, darker the lower "_colRange"
    public const string NightLookFragment = $$"""
        {{SampledFragmentHeader}}
        uniform vec4 _colRange;
        out vec4 finalColor;
        {{PictureTexelFunction}}
        void main()
        {
            vec3 c = pictureTexel();
            float k = clamp((1.0 - _colRange.x) * 4.0, 0.0, 1.0);
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 base = mix(c, vec3(luma), 0.4 * k);
            vec3 night = base * mix(vec3(1.0), vec3(0.36, 0.48, 0.92), k) + vec3(0.01, 0.02, 0.05) * k;
            finalColor = vec4(night, 1.0);
        }
        """;

    // weather over the view, drawn on a full-view sprite: all procedural, nothing sampled but the hash
    public const string WeatherOverlayFragment = $$"""
        {{Version}}
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 _Multiplier;
        uniform vec4 _Size;
        uniform vec4 _Speed;
        uniform vec4 _Kind;
        uniform vec4 _Aspect;
        uniform vec4 _OverlayTime;
        uniform vec4 _OverlaySway;
        out vec4 finalColor;
        #ifdef SINE_HASH
        // the hash drawn before: a sine per value, each salt a shift of the cell
        float hash(vec2 cell, uint salt)
        {
            float shift = salt >= 31u ? 5.9 : salt >= 21u ? float(salt - 21u) * 2.3 : salt == 13u ? 9.1
                : salt == 12u ? 4.7 : salt == 11u ? 1.3 : float(max(salt, 1u) - 1u) * 3.1;
            return fract(sin(dot(cell + shift, vec2(127.1, 311.7))) * 43758.5453);
        }
        #else
        // a whole-number hash of a cell and a salt: a few integer steps, where a sine costs the software
        // renderer about as much as the rest of the overlay
        float hash(vec2 cell, uint salt)
        {
            uvec2 q = uvec2(ivec2(cell));
            uint h = (q.x * 1597334677u) ^ (q.y * 3812015801u) ^ (salt * 2798796415u);
            h = (h ^ (h >> 15)) * 2246822519u;
            h ^= h >> 13;
            return float(h >> 8) * (1.0 / 16777216.0);
        }
        #endif
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i, 0u), hash(i + vec2(1, 0), 0u), u.x), mix(hash(i + vec2(0, 1), 0u), hash(i + vec2(1, 1), 0u), u.x), u.y);
        }
        void main()
        {
            float aspect = _Aspect.x > 0.0 ? _Aspect.x : 1.0;
            // y up, one unit the view's height
            vec2 p = vec2(fragTexCoord.x * aspect, fragTexCoord.y);
            float t = _OverlayTime.x;
            float size = max(_Size.x, 0.005);
            float perSize = 1.0 / size;
            // "_Multiplier" is the density: 10 a heavy fall; four layers of depth carry it
            float density = clamp(_Multiplier.x / 10.0, 0.05, 1.5);
            int kind = int(_Kind.x + 0.5);
            float a = 0.0;
            vec3 rgb = vec3(1.0);
            if (kind == 0)
            {
                // fog: slow soft banks, thicker low in the view
                vec2 q = p * 2.5 + vec2(t * 0.03 * max(_Speed.x, 0.1), 0.0);
                float n = noise(q) * 0.6 + noise(q * 2.3 + 7.3) * 0.4;
                a = clamp(0.25 + n * 0.55 - fragTexCoord.y * 0.2, 0.0, 0.85);
                rgb = vec3(0.93, 0.95, 0.98);
            }
            else if (kind == 1)
            {
                // snow: flakes in cells, each layer nearer, bigger and faster than the one before
                for (int i = 0; i < 4; i++)
                {
                    float fi = float(i);
                    float depth = 0.55 + 0.15 * fi;
                #ifdef SINE_HASH
                    float sway = sin(t * 0.7 + fi * 1.7) * 0.02;
                #else
                    float sway = _OverlaySway[i];
                #endif
                    vec2 q = p + vec2(sway, t * _Speed.x * 0.035 * depth);
                    q += vec2(fi * 0.37, fi * 0.71);
                    // in cells: one multiply, the reciprocal worked out once a layer
                    vec2 g = q * (perSize / (0.35 + 0.35 * depth));
                    vec2 id = floor(g);
                    vec2 f = g - id;
                    if (hash(id, 1u + uint(i)) > 0.9 * density) continue;
                    vec2 c = vec2(0.25 + 0.5 * hash(id, 11u), 0.25 + 0.5 * hash(id, 12u));
                    float d = length(f - c);
                    float r = (0.08 + 0.07 * hash(id, 13u)) * (0.6 + 0.4 * depth);
                    a = max(a, smoothstep(r, r * 0.4, d) * (0.6 + 0.4 * depth));
                }
                rgb = vec3(1.0);
            }
            else
            {
                // rain: thin slanted streaks falling fast
                for (int i = 0; i < 4; i++)
                {
                    float fi = float(i);
                    float depth = 0.5 + 0.17 * fi;
                    vec2 q = p + vec2(fi * 0.53, fi * 0.29);
                    q.x += q.y * 0.18;
                    q.y += t * _Speed.x * 0.5 * depth;
                    vec2 g = q * (vec2(2.5, 0.2) * (perSize / depth));
                    vec2 id = floor(g);
                    vec2 f = g - id;
                    if (hash(id, 21u + uint(i)) > 0.7 * density) continue;
                    float x = 0.2 + 0.6 * hash(id, 31u);
                    float w = 0.1 / depth;
                #ifdef SINE_HASH
                    float streak = smoothstep(w, 0.0, abs(f.x - x)) * smoothstep(0.0, 0.35, f.y) * smoothstep(1.0, 0.75, f.y);
                #else
                    // the two fades never overlap, so their product is the one of them under 1: one smoothstep
                    float streak = smoothstep(w, 0.0, abs(f.x - x)) * smoothstep(0.0, 1.0, min(f.y * (1.0 / 0.35), (1.0 - f.y) * 4.0));
                #endif
                    a = max(a, streak * (0.45 + 0.4 * depth));
                }
                rgb = vec3(0.82, 0.9, 1.0);
                // the sky is overcast behind the drops
                a = max(a, 0.1);
            }
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(rgb * tint.rgb, a * tint.a);
        }
        """;

    // ---- vegetation sway: trees read the global "_Wind", grass "_GrassWind" ----
    // "_WindBend": x = offset per squared unit of height, y = 0 for the tree wind or 1 for the grass wind,
    // z = the height above the object's origin that bends no further (0: no cap). A wind colour is a
    // direction and swing in rgb and a steady strength in alpha.
    public const string VegetationVertex = $$"""
        {{MeshVertexInputs}}
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        {{MeshVertexUniforms}}
        uniform vec4 _Wind;
        uniform vec4 _GrassWind;
        uniform vec4 _WindBend;
        {{MeshVertexOutputs}}
        {{VertexLightDeclarations}}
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
        {{InstancedNormal}}
            gl_Position = mvp * vec4(world + sway, 1.0);
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            // mvp holds the model matrix here: the sway goes in as a local offset; the normal matrix is the
            // inverse's transpose, so its transpose undoes the model's turn and scale without an inverse per vertex
            gl_Position = mvp * vec4(vertexPosition + transpose(mat3(matNormal)) * sway, 1.0);
        #endif
        {{VertexLight}}
        {{MeshVertexTexCoordAndColor}}
        }
        """;

    public static string Instanced(string source) => WithDefine(source, "INSTANCED");

    /// <summary>The source with a preprocessor switch turned on ("UNTEXTURED": no texture sampled).</summary>
    public static string WithDefine(string source, string name) =>
        source.Replace(Version + "\n", Version + "\n#define " + name + "\n", StringComparison.Ordinal);
}
