namespace Gloop.Engine.Desktop;

/// <summary>GLSL 330 sources. Matrices arrive in the engine's row-vector layout, which GL reads as the
/// transposed (column) matrix, so <c>M * v</c> in GLSL is the engine's <c>v · M</c>.</summary>
static class Shaders
{
    // Mesh vertex: position, normal, uv, colour, tangent; per instance the four rows of the model matrix.
    const string MeshInputs = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUV;
        layout(location = 3) in vec4 aColor;
        layout(location = 4) in vec4 aTangent;
        layout(location = 5) in vec4 aM0;
        layout(location = 6) in vec4 aM1;
        layout(location = 7) in vec4 aM2;
        layout(location = 8) in vec4 aM3;
        uniform mat4 uVP;

        """;

    public const string MeshVertex = MeshInputs + """
        uniform vec4 uMainST;
        uniform vec4 uDetailST;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUV;
        out vec2 vDetailUV;
        out vec4 vColor;
        out float vDepth;
        void main() {
            mat4 model = mat4(aM0, aM1, aM2, aM3);
            vDepth = aPos.z;
            vec4 world = model * vec4(aPos, 1.0);
            vWorld = world.xyz;
            // The normal matrix up to its scale (the fragment shader normalizes): the model's cofactors.
            mat3 m3 = mat3(model);
            mat3 nm = mat3(cross(m3[1], m3[2]), cross(m3[2], m3[0]), cross(m3[0], m3[1]));
            vNormal = nm * aNormal;
            vUV = aUV * uMainST.xy + uMainST.zw;
            vDetailUV = aUV * uDetailST.xy + uDetailST.zw;
            vColor = aColor;
            gl_Position = uVP * world;
        }
        """;
    // The slime sheet's vertices: its latest shape at locations 0–3 (the colour slot carries where on the surface
    // the vertex lies) and the shape before it at 9–11; a frame between two updates is drawn part of the way.
    const string SheetInputs = MeshInputs + """
        layout(location = 9) in vec3 aPrevPos;
        layout(location = 10) in vec3 aPrevNormal;
        layout(location = 11) in vec2 aPrevUV;
        uniform float uBlend; // 0: the previous shape, 1: the latest

        // Two shapes' normals blended as the slopes they stand for (each divided by its part facing the viewer, -z),
        // which is what the blended shape's own normal is where the sheet moves in depth; a plain blend of unit
        // normals would flatten a half-formed dent.
        vec3 BlendNormals(vec3 a, vec3 b, float t) {
            return mix(a / max(-a.z, 0.25), b / max(-b.z, 0.25), t);
        }

        """;

    /// <summary>The slime sheet's vertex shader: the shape blended between the grid's last two, and what the
    /// shading needs that varies smoothly across a triangle (normal, picture and detail coordinates) worked out here
    /// once per vertex rather than per pixel.</summary>
    public const string SheetVertex = SheetInputs + """
        uniform mat3 uNormalMat;
        uniform vec4 uMainST;
        uniform vec4 uDetailST;
        uniform vec2 uPictureFit; // the part of the picture the sheet shows, so it keeps its shape at every window size
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUV;
        out vec2 vDetailUV;
        out float vDepth;
        void main() {
            vec3 pos = mix(aPrevPos, aPos, uBlend);
            vec2 uv = mix(aPrevUV, aUV, uBlend);
            vDepth = pos.z;
            vNormal = uNormalMat * BlendNormals(aPrevNormal, aNormal, uBlend);
            vUV = (0.5 + (uv - 0.5) * uPictureFit) * uMainST.xy + uMainST.zw;
            vDetailUV = uv * uDetailST.xy + uDetailST.zw;
            vec4 world = mat4(aM0, aM1, aM2, aM3) * vec4(pos, 1.0);
            vWorld = world.xyz;
            gl_Position = uVP * world;
        }
        """;

    /// <summary>The slime sheet lit per vertex: everything of its look that follows only the surface's shape (the
    /// light on the body and through it, the crease, the wet coat's Fresnel and the studio it mirrors, the rim) is
    /// worked out here and interpolated, and the fragment shader only multiplies it with the picture. The surface's
    /// triangles keep that exact enough: a cell is drawn as its two corner triangles only where its normals stay
    /// within a few degrees of the corners' blend, and at the surface's full density (a few pixels a triangle)
    /// wherever it bends. For a number of lights and which of them are points, under a perspective or an
    /// orthographic camera.</summary>
    public static string SheetLitVertex(int lights, int pointMask, bool ortho) =>
        "#version 330 core\n" +
        (ortho ? "#define ORTHO 1\n" : "") +
        $"#define LIGHTS {lights}\n" +
        $"#define POINT_MASK {pointMask}\n" +
        SheetLitVertexBody;

    /// <summary>The sheet's jelly under the lights, shared by the sheet lit per vertex and per pixel: the eased
    /// tilt of the normal, the raised and pressed parts, the light on the body, on the flat sheet and through it.</summary>
    const string SheetJelly = """
            float nv0 = clamp(dot(N, V), 0.0, 1.0);
            vec3 side = N - V * nv0;
            N = normalize(V + side / max(nv0 + length(side) * 0.833, 1e-4));
            float nv = clamp(dot(N, V), 0.0, 1.0);
            // Raised towards the viewer (bubbles): air under a thin skin, lighter and wetter.
            float raised = smoothstep(0.4, 2.2, -depth);
            // Pressed away from the viewer: thinner jelly lets more light through.
            float pressed = smoothstep(0.05, 0.9, depth);
            vec3 diffuse = uAmbient;
            vec3 flatDiffuse = uAmbient;
            vec3 through = vec3(0.0);
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++) {
                float att;
                vec3 L = TowardsLight(i, world, att);
                // Shading relative to the flat sheet, at half a plain diffuse term's contrast and never below 70 % of
                // the flat level: light slimes stay light where they are squished.
                float flat0 = max(dot(V, L), 0.25);
                float nl = dot(N, L);
                float lit = max(flat0 + 0.5 * (nl - flat0), 0.7 * flat0);
                diffuse += uLightColor[i].rgb * (lit * att);
                flatDiffuse += uLightColor[i].rgb * (flat0 * att);
                // Transmission: light scattered through the jelly shows most where the surface turns from the
                // viewer and where it is pressed thin.
                through += uLightColor[i].rgb * (att * (0.10 * (1.0 - nv) + 0.12 * pressed));
            }
        #endif
        """;

    const string SheetLitVertexBody = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUV;
        layout(location = 5) in vec4 aM0;
        layout(location = 6) in vec4 aM1;
        layout(location = 7) in vec4 aM2;
        layout(location = 8) in vec4 aM3;
        layout(location = 9) in vec3 aPrevPos;
        layout(location = 10) in vec3 aPrevNormal;
        layout(location = 11) in vec2 aPrevUV;
        uniform float uBlend; // 0: the previous shape, 1: the latest
        uniform mat4 uVP;
        uniform mat3 uNormalMat;
        uniform vec4 uMainST;
        uniform vec4 uDetailST;
        uniform vec2 uPictureFit;
        uniform vec3 uCamPos;
        uniform vec3 uViewDir;
        uniform vec3 uAmbient;
        uniform vec4 uLightPos[8];
        uniform vec4 uLightColor[8];
        uniform float uSpecStrength;
        uniform vec4 uRimColor;
        uniform float uRimPower;
        out vec2 vUV;
        out vec2 vDetailUV;
        out vec3 vDiffuse; // light on the body
        out vec3 vThrough; // light scattered through the jelly
        out vec3 vReflect; // the view ray mirrored by the surface
        out vec4 vTerms;   // crease, raised, coat, rim

        // Two shapes' normals blended as the slopes they stand for (each divided by its part facing the viewer, -z),
        // which is what the blended shape's own normal is where the sheet moves in depth; a plain blend of unit
        // normals would flatten a half-formed dent.
        vec3 BlendNormals(vec3 a, vec3 b, float t) {
            return mix(a / max(-a.z, 0.25), b / max(-b.z, 0.25), t);
        }

        vec3 TowardsLight(int i, vec3 world, out float att) {
            att = 1.0;
            if (((POINT_MASK >> i) & 1) == 0) return uLightPos[i].xyz;
            vec3 d = uLightPos[i].xyz - world;
            float dist2 = dot(d, d);
            float r = max(uLightColor[i].a, 0.0001);
            float x = dist2 / (r * r);
            att = clamp((1.0 - x) * 5.0, 0.0, 1.0) / (1.0 + 25.0 * x);
            return d * inversesqrt(max(dist2, 1e-8));
        }

        void main() {
            vec3 pos = mix(aPrevPos, aPos, uBlend);
            vec2 uv = mix(aPrevUV, aUV, uBlend);
            vUV = (0.5 + (uv - 0.5) * uPictureFit) * uMainST.xy + uMainST.zw;
            vDetailUV = uv * uDetailST.xy + uDetailST.zw;
            vec4 worldH = mat4(aM0, aM1, aM2, aM3) * vec4(pos, 1.0);
            vec3 world = worldH.xyz;
            gl_Position = uVP * worldH;
            float depth = pos.z;
        #ifdef ORTHO
            vec3 V = uViewDir;
        #else
            vec3 V = normalize(uCamPos - world);
        #endif
            vec3 N = uNormalMat * BlendNormals(aPrevNormal, aNormal, uBlend);
            N = dot(N, N) > 1e-12 ? normalize(N) : V;
            if (dot(N, N) < 0.5) N = V;
            if (dot(N, V) < 0.0) N = -N;
            // A glossy, translucent jelly. Its dents and folds tilt the surface steeply; the tilt is eased (its
            // tangent t shows as t / (1 + t / 1.2): a tilt of 90 degrees as 50, 45 as 29, 20 as 16), so a dent reads
            // as soft shading and a moving highlight rather than a dark pit.
        """ + "\n" + SheetJelly + "\n" + """
            // How deep a crease is: how much light it loses against the flat sheet.
            float crease = clamp(1.0 - (diffuse.r + diffuse.g + diffuse.b) / max(flatDiffuse.r + flatDiffuse.g + flatDiffuse.b, 1e-4), 0.0, 0.3) / 0.3;
            // The clear coat: the studio mirrored in the wet surface, as much as Fresnel's law says (5 % facing the
            // viewer, all of it at grazing angles), blurred by the slime's roughness. The reflected ray starts from
            // the view ray through this point even under an orthographic camera, so a flat sheet still mirrors a
            // picture, and it turns with the normal, so the reflections slide over the folds.
            vec3 Vr = normalize(uCamPos - world);
            if (dot(N, Vr) < 0.05) Vr = V;
            vec3 R = reflect(-Vr, N);
            float f1 = 1.0 - clamp(dot(N, Vr), 0.0, 1.0), f2 = f1 * f1;
            float f = 0.05 + 0.95 * (f2 * f2 * f1);
            vReflect = R;
            float coat = f * (0.55 + 0.45 * uSpecStrength) * (1.0 + 1.5 * raised);
            // A faint rim in the slime's rim colour where the surface turns away.
            float rim = uRimColor.a * 0.25 * pow(1.0 - nv, max(uRimPower, 1.0));
            vDiffuse = diffuse;
            vThrough = through;
            vTerms = vec4(crease, raised, coat, rim);
        }
        """;

    /// <summary>The fragment shader of the sheet lit per vertex (<see cref="SheetLitVertex"/>): the picture (and its
    /// detail and emission maps) under the interpolated light, through the filmic shoulder.</summary>
    public static string SheetLitFragment(bool detail, bool emissionMap) =>
        "#version 330 core\n" +
        (detail ? "#define DETAIL 1\n" : "") +
        (emissionMap ? "#define EMISSIONMAP 1\n" : "") +
        SheetLitFragmentBody;

    const string SheetLitFragmentBody = """
        in vec2 vUV;
        in vec2 vDetailUV;
        in vec3 vDiffuse;
        in vec3 vThrough;
        in vec3 vReflect;
        in vec4 vTerms;
        // The studio the coat mirrors at the slime's roughness, read per pixel along the interpolated mirrored ray,
        // so a highlight keeps its soft round shape across a triangle.
        uniform sampler2D uCoatStudio;
        uniform sampler2D uMainTex;
        uniform sampler2D uDetailTex;
        uniform sampler2D uEmissionTex;
        uniform vec4 uColor;
        uniform vec4 uSpecColor;
        uniform float uMetallic;
        uniform vec4 uRimColor;
        uniform vec4 uEmission;
        // The sheet's pictures are read at one mipmap level for the whole sheet (how many texels a pixel spans at
        // its rest size, rounded): a software rasterizer otherwise picks and blends levels per pixel block, which
        // costs as much as the rest of the shading.
        uniform float uMainLod;
        uniform float uDetailLod;
        out vec4 fragColor;

        vec3 Filmic(vec3 c) {
            vec3 over = max(c - 0.72, 0.0);
            return min(c, vec3(0.72)) + 0.28 * (1.0 - exp(-over / 0.28));
        }

        // Where the octahedral studio picture shows direction R: the sphere folded onto a square around -z.
        vec2 StudioAt(vec3 R) {
            vec3 d = vec3(R.xy, -R.z) / max(abs(R.x) + abs(R.y) + abs(R.z), 1e-6);
            vec2 p = d.z >= 0.0 ? d.xy : (1.0 - abs(d.yx)) * vec2(d.x >= 0.0 ? 1.0 : -1.0, d.y >= 0.0 ? 1.0 : -1.0);
            return p * 0.5 + 0.5;
        }

        void main() {
            vec4 albedo = textureLod(uMainTex, vUV, uMainLod) * uColor;
        #ifdef DETAIL
            albedo.rgb *= textureLod(uDetailTex, vDetailUV, uDetailLod).rgb * 2.0;
        #endif
            float metallic = uMetallic;
            float crease = vTerms.x, raised = vTerms.y, coat = vTerms.z;
            vec3 studio = textureLod(uCoatStudio, StudioAt(vReflect), 0.0).rgb;
            vec3 specColor = mix(vec3(1.0), albedo.rgb, metallic) * uSpecColor.rgb;
            // A crease is the slime's own colour seen through more jelly: darker and deeper (the colour times a blend
            // towards itself, close to the colour raised to a power above one, keeps its hue and gains saturation),
            // never a grey shadow laid over it.
            vec3 a0 = max(albedo.rgb, vec3(0.0));
            vec3 body = a0 * mix(vec3(1.0), a0, 0.9 * crease);
            // Light coming through thin, stretched parts takes the jelly's colour twice over: a soft inner glow.
            vec3 glow = a0 * min(a0 * 1.25, vec3(1.0));
            vec3 color = body * vDiffuse * (1.0 - 0.75 * metallic) + glow * vThrough;
            // A bubble's skin: a light, soft film over the dome.
            color = mix(color, max(color, vec3(0.92)), 0.28 * raised);
            color = color * (1.0 - min(coat, 1.0) * 0.5) + studio * specColor * coat;
            // Metal mirrors the studio in its own colour.
            color += studio * albedo.rgb * (metallic * 0.22);
            color += uRimColor.rgb * vTerms.w;
        #ifdef EMISSIONMAP
            color += uEmission.rgb * textureLod(uEmissionTex, vUV, uMainLod).rgb;
        #else
            color += uEmission.rgb;
        #endif
            fragColor = vec4(Filmic(color), albedo.a);
        }
        """;

    // The slime look: soft diffuse with a little wrap, a tight glossy Blinn-Phong highlight, a rim light,
    // texture with tint, emission (even, or shaped by an emission map) and detail/metallic maps switched by keyword.
    /// <summary>The lit fragment shader for a number of lights and keyword switches (compiled per variant, so
    /// software renderers do not pay for the unused branches).</summary>
    public static string LitFragment(int lights, int pointMask, bool detail, bool metallicMap, bool emissionMap = false, bool sheet = false, bool envMap = false,
        bool ortho = false) =>
        "#version 330 core\n" +
        (ortho ? "#define ORTHO 1\n" : "") +
        (envMap ? "#define ENVMAP 1\n" : "") +
        $"#define LIGHTS {lights}\n" +
        $"#define POINT_MASK {pointMask}\n" +
        (sheet ? "#define SHEET 1\n" : "") +
        (detail ? "#define DETAIL 1\n" : "") +
        (metallicMap ? "#define METALLICMAP 1\n" : "") +
        (emissionMap ? "#define EMISSIONMAP 1\n" : "") +
        LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec2 vDetailUV;
        in float vDepth;
        uniform sampler2D uMainTex;
        uniform sampler2D uDetailTex;
        uniform sampler2D uMetallicTex;
        uniform sampler2D uEmissionTex;
        uniform sampler2D uEnvTex;   // environment picture, longitude-latitude (ENVMAP)
        uniform float uEnvStrength;
        uniform vec4 uSpecColor;     // colour of the highlight (white unless the material sets "_SpecColor")
        uniform vec4 uColor;
        uniform vec3 uCamPos;
        uniform vec3 uViewDir;       // towards the viewer, under an orthographic camera
        uniform float uSpecPower;
        uniform float uSpecStrength;
        uniform float uMetallic;
        uniform vec4 uRimColor;
        uniform float uRimPower;
        uniform vec4 uEmission;
        uniform vec3 uAmbient;
        uniform vec4 uLightPos[8];   // xyz: direction towards the light (w = 0) or position (w = 1)
        uniform vec4 uLightColor[8]; // rgb: colour × intensity, a: range
        #ifdef SHEET
        uniform float uRoughness;
        // The sheet's pictures are read at one mipmap level for the whole sheet (how many texels a pixel spans at its
        // rest size): a software rasterizer picks a level per pixel block otherwise, and that costs as much as the
        // rest of the shading.
        uniform float uMainLod;
        uniform float uDetailLod;
        #define PICTURE(t, uv) textureLod(t, uv, uMainLod)
        #define DETAIL_PICTURE(t, uv) textureLod(t, uv, uDetailLod)
        #else
        #define PICTURE(t, uv) texture(t, uv)
        #define DETAIL_PICTURE(t, uv) texture(t, uv)
        #endif
        #ifndef SHEET
        uniform float uRoughness;
        #endif
        // The studio shiny surfaces mirror: an octahedral picture, one mipmap level per fifth of the roughness, read
        // at the nearest level.
        uniform sampler2D uStudio;
        // Decorations lying in a slime: how much they glint (0: a plain surface, none of the decoration terms).
        uniform float uGlint;
        out vec4 fragColor;

        // Where the octahedral studio picture shows direction R: the sphere folded onto a square around -z.
        vec2 StudioAt(vec3 R) {
            vec3 d = vec3(R.xy, -R.z) / max(abs(R.x) + abs(R.y) + abs(R.z), 1e-6);
            vec2 p = d.z >= 0.0 ? d.xy : (1.0 - abs(d.yx)) * vec2(d.x >= 0.0 ? 1.0 : -1.0, d.y >= 0.0 ? 1.0 : -1.0);
            return p * 0.5 + 0.5;
        }

        vec3 Studio(vec3 R, float rough) {
            return textureLod(uStudio, StudioAt(R), rough * 5.0).rgb;
        }

        // A filmic shoulder: up to 0.72 the colour stays as it is, above it rolls off towards white without ever
        // reaching it below about twice the light of a white page, so highlights stay bright but keep their shape.
        vec3 Filmic(vec3 c) {
            vec3 over = max(c - 0.72, 0.0);
            return min(c, vec3(0.72)) + 0.28 * (1.0 - exp(-over / 0.28));
        }

        // Towards light i from a point of the surface, and how much of the light reaches it (1 from a directional
        // light; a point light's falls off with distance and fades out smoothly at its range).
        vec3 TowardsLight(int i, vec3 world, out float att) {
            att = 1.0;
            // Which lights are points is part of the variant, so this test folds away.
            if (((POINT_MASK >> i) & 1) == 0) return uLightPos[i].xyz;
            vec3 d = uLightPos[i].xyz - world;
            float dist2 = dot(d, d);
            float r = max(uLightColor[i].a, 0.0001);
            float x = dist2 / (r * r);
            att = clamp((1.0 - x) * 5.0, 0.0, 1.0) / (1.0 + 25.0 * x);
            return d * inversesqrt(max(dist2, 1e-8));
        }

        void main() {
            vec3 world = vWorld;
            float depth = vDepth;
            vec2 mainUV = vUV;
            // Vertex colours are simulation data on the slime mesh, not a tint: the lit shader ignores them.
            vec4 albedo = PICTURE(uMainTex, mainUV) * uColor;
        #ifdef DETAIL
            albedo.rgb *= DETAIL_PICTURE(uDetailTex, vDetailUV).rgb * 2.0;
        #endif
            float metallic = uMetallic;
            float gloss = 1.0;
        #ifdef METALLICMAP
            vec4 mg = PICTURE(uMetallicTex, mainUV); metallic = mg.r; gloss = mg.a;
        #endif
        #ifdef ORTHO
            vec3 V = uViewDir;
        #else
            vec3 V = normalize(uCamPos - world);
        #endif
            vec3 N = normalize(vNormal);
            if (dot(N, N) < 0.5) N = V;
            if (dot(N, V) < 0.0) N = -N;
            vec3 specColor = mix(vec3(1.0), albedo.rgb, metallic) * uSpecColor.rgb;
        #ifdef SHEET
            // The slime sheet: a glossy, translucent jelly. Its dents and folds tilt the surface steeply; the tilt is
            // eased (its tangent t shows as t / (1 + t / 1.2): a tilt of 90 degrees as 50, 45 as 29, 20 as 16), so a
            // dent reads as soft shading and a moving highlight rather than a dark pit.
        """ + "\n" + SheetJelly + "\n" + """
            // A crease is the slime's own colour seen through more jelly: darker and deeper (the colour times a blend
            // towards itself, close to the colour raised to a power above one, keeps its hue and gains saturation),
            // never a grey shadow laid over it.
            float crease = clamp(1.0 - (diffuse.r + diffuse.g + diffuse.b) / max(flatDiffuse.r + flatDiffuse.g + flatDiffuse.b, 1e-4), 0.0, 0.3) / 0.3;
            vec3 a0 = max(albedo.rgb, vec3(0.0));
            vec3 body = a0 * mix(vec3(1.0), a0, 0.9 * crease);
            // Light coming through thin, stretched parts takes the jelly's colour twice over: a soft inner glow.
            vec3 glow = albedo.rgb * min(albedo.rgb * 1.25, vec3(1.0));
            vec3 color = body * diffuse * (1.0 - 0.75 * metallic) + glow * through;
            // A bubble's skin: a light, soft film over the dome.
            color = mix(color, max(color, vec3(1.0) * 0.92), 0.28 * raised);
            // The clear coat: the studio mirrored in the wet surface, as much as Fresnel's law says (5 % facing the
            // viewer, all of it at grazing angles), blurred by the slime's roughness. The reflected ray starts from
            // the view ray through this point even under an orthographic camera, so a flat sheet still mirrors a
            // picture, and it turns with the normal, so the reflections slide over the folds.
            vec3 Vr = normalize(uCamPos - world);
            if (dot(N, Vr) < 0.05) Vr = V;
            vec3 R = reflect(-Vr, N);
            float nvr = clamp(dot(N, Vr), 0.0, 1.0);
            float f1 = 1.0 - nvr, f2 = f1 * f1;
            float f = 0.05 + 0.95 * (f2 * f2 * f1);
            float rough = clamp(uRoughness + (1.0 - gloss) * 0.5 - 0.25 * raised, 0.0, 1.0);
            vec3 studio = Studio(R, rough);
            float coat = f * (0.55 + 0.45 * uSpecStrength * gloss) * (1.0 + 1.5 * raised);
            color = color * (1.0 - min(coat, 1.0) * 0.5) + studio * specColor * coat;
            // Metal mirrors the studio in its own colour.
            color += studio * albedo.rgb * (metallic * 0.22);
            // A faint rim in the slime's rim colour where the surface turns away.
            color += uRimColor.rgb * (uRimColor.a * 0.25 * pow(1.0 - nv, max(uRimPower, 1.0)));
        #else
            vec3 diffuse = uAmbient;
            vec3 flatDiffuse = uAmbient;
            vec3 specular = vec3(0.0);
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++) {
                float att;
                vec3 L = TowardsLight(i, world, att);
                float nl = dot(N, L);
                diffuse += uLightColor[i].rgb * (max(nl, 0.0) * att);
                flatDiffuse += uLightColor[i].rgb * (max(dot(V, L), 0.25) * att);
                vec3 H = normalize(L + V);
                float nh = max(dot(N, H), 0.0);
                specular += uLightColor[i].rgb * (pow(nh, uSpecPower) * att * step(0.0, nl));
            }
        #endif
            vec3 color = albedo.rgb * diffuse * (1.0 - 0.75 * metallic) + specular * specColor * (uSpecStrength * gloss);
            if (uGlint > 0.0) {
                // A decoration lies in the jelly, lit through it: tilted edge-on it keeps the light of a face turned
                // to the viewer instead of going grey, and its shiny face mirrors the studio, so a tilt that catches
                // a soft box flashes (a glint that comes and goes with the view, not a painted dot).
                color = max(color, albedo.rgb * flatDiffuse * (0.9 - 0.4 * metallic));
                vec3 Vg = normalize(uCamPos - world);
                if (dot(N, Vg) < 0.05) Vg = V;
                float fg = 0.04 + 0.96 * pow(1.0 - clamp(dot(N, Vg), 0.0, 1.0), 5.0);
                color += Studio(reflect(-Vg, N), 0.12) * mix(vec3(1.0), albedo.rgb, 0.5 + 0.5 * metallic) * (uGlint * (0.5 * fg + 0.12 * metallic + 0.04));
            }
        #ifdef ENVMAP
            // The surroundings mirrored in the surface, stronger at grazing angles. The reflected ray starts from the
            // view ray through this point even under an orthographic camera, so a flat sheet still shows a picture.
            vec3 Vr = normalize(uCamPos - world);
            if (dot(N, Vr) < 0.0) Vr = V;
            vec3 R = reflect(-Vr, N);
            vec2 envUV = vec2(atan(R.x, R.z) * 0.15915494 + 0.5, asin(clamp(R.y, -1.0, 1.0)) * 0.31830989 + 0.5);
            vec3 env = texture(uEnvTex, envUV).rgb;
            float fresnel = 0.3 + 0.7 * pow(1.0 - clamp(dot(N, Vr), 0.0, 1.0), 3.0);
            color = mix(color, env * mix(vec3(1.0), albedo.rgb, 0.35), clamp(uEnvStrength * fresnel, 0.0, 1.0));
        #endif
            float rim = pow(1.0 - clamp(dot(N, V), 0.0, 1.0), uRimPower);
            color += uRimColor.rgb * (uRimColor.a * rim);
        #endif
        #ifdef EMISSIONMAP
            // The map says where the surface glows; it shares the main texture's coordinates, so it moves with them.
            color += uEmission.rgb * PICTURE(uEmissionTex, mainUV).rgb;
        #else
            color += uEmission.rgb;
        #endif
            color = Filmic(color);
            fragColor = vec4(color, albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D uMainTex;
        uniform vec4 uColor;
        uniform int uVertexColor;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(uMainTex, vUV) * uColor;
            if (uVertexColor != 0) c *= vColor;
            fragColor = c;
        }
        """;

    // The UI: textured quads, rounded rectangles by signed distance, glyphs from the font atlas, radial fill.
    public const string UIVertex = """
        #version 330 core
        layout(location = 0) in vec2 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec4 aLocal;  // position relative to the rectangle's centre, half size
        layout(location = 4) in vec4 aParams; // mode (0 picture, 1 glyph), corner radius, radial fill (<0 none), frame width (0: filled)
        uniform vec2 uScreen;
        out vec2 vUV;
        out vec4 vColor;
        out vec4 vLocal;
        flat out vec4 vParams;
        void main() {
            vUV = aUV; vColor = aColor; vLocal = aLocal; vParams = aParams;
            gl_Position = vec4(aPos / uScreen * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string UIFragment = """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        in vec4 vLocal;
        flat in vec4 vParams;
        uniform sampler2D uTex;
        out vec4 fragColor;
        void main() {
            vec4 c;
            if (vParams.x > 0.5) c = vec4(vColor.rgb, vColor.a * texture(uTex, vUV).r);
            else c = texture(uTex, vUV) * vColor;
            float r = vParams.y;
            if (r > 0.0 || vParams.w > 0.0) {
                vec2 q = abs(vLocal.xy) - vLocal.zw + vec2(r);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                c.a *= clamp(0.5 - d, 0.0, 1.0);
                // A frame keeps only the band within its width of the edge.
                if (vParams.w > 0.0) c.a *= clamp(0.5 + d + vParams.w, 0.0, 1.0);
            }
            if (vParams.z >= 0.0) {
                // Clockwise from the bottom, like a clock hand starting at six.
                float a = atan(vLocal.x, -vLocal.y);
                float t = (a < 0.0 ? a + 6.2831853 : a) / 6.2831853;
                t = 1.0 - t;
                if (t > vParams.z) discard;
            }
            if (c.a <= 0.002) discard;
            fragColor = c;
        }
        """;

    public const string BlitVertex = """
        #version 330 core
        layout(location = 0) in vec2 aPos;
        out vec2 vUV;
        void main() { vUV = aPos * 0.5 + 0.5; gl_Position = vec4(aPos, 0.0, 1.0); }
        """;

    public const string BlitFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D uTex;
        out vec4 fragColor;
        void main() { fragColor = texture(uTex, vUV); }
        """;
}
