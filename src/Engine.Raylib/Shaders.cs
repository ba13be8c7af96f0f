/*
 * Builds the GLSL text for three vertex and fragment pairs: world, particles and sky. The world
 * pair comes from methods whose flag adds a TEXTURED define after the version line, so both must
 * be called with the same flag or their varyings will not match. BendAndFog is spliced into the
 * world and particle vertex programs, which bend in view space before projecting and pass an
 * unclamped fog factor on; their fragment programs clamp it, 1 meaning clear and 0 full fog. The
 * sky takes neither bend nor fog and writes depth equal to w, so against a depth buffer cleared to
 * 1 it needs a less-or-equal test.
 */
namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// GLSL 330 sources of the 3D passes. Matrices are uploaded as System.Numerics stores them and used with row
/// vectors (<c>v * M</c>), as the engine writes them; view space looks down -Z with +X right and +Y up.
/// </summary>
internal static class Shaders
{
    // Shared by the world and particle passes: the curved-world bend and the fog factor, in view space.
    const string BendAndFog = """
        uniform vec4 u_bend;      // horizontal offset, vertical offset, horizontal size, vertical size
        uniform float u_curved;   // 1 when this draw bends
        uniform vec2 u_fog;       // fog start, fog end
        uniform float u_fogged;   // 1 when this draw takes fog

        // The curved world: with d the distance ahead of the camera,
        //   x += HorizontalOffset * (d / HorizontalSize)^2,  y += VerticalOffset * (d / VerticalSize)^2
        vec4 bend(vec4 v)
        {
            float d = max(-v.z, 0.0);
            vec2 k = d / u_bend.zw;
            v.xy += u_curved * u_bend.xy * k * k;
            return v;
        }

        // Linear fog on the view depth (exact under perspective interpolation); clamped per fragment.
        float fogFactor(vec4 v)
        {
            if (u_fogged < 0.5) return 1.0;
            return (u_fog.y + v.z) / max(u_fog.y - u_fog.x, 0.0001);
        }
        """;

    /// <summary>
    /// The world's vertex program. Untextured, the lit colour is finished here: colour and emission are constant over
    /// a face, so the product interpolates as the light does, with six fewer values to interpolate per pixel.
    /// </summary>
    public static string WorldVertex(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + """
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec4 a_color;
        layout(location = 3) in vec2 a_uv;
        layout(location = 4) in vec4 i_row0;    // model matrix rows, one instance each
        layout(location = 5) in vec4 i_row1;
        layout(location = 6) in vec4 i_row2;
        layout(location = 7) in vec4 i_row3;
        layout(location = 8) in vec4 i_color;   // material colour
        layout(location = 9) in vec4 i_emission;

        uniform mat4 u_view;
        uniform mat4 u_proj;
        uniform vec3 u_sunDir;     // towards the sun
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;
        uniform float u_unlit;
        """ + BendAndFog + """

        out vec4 v_color;
        out float v_fog;
        #ifdef TEXTURED
        out vec3 v_light;
        out vec3 v_emission;
        out vec2 v_uv;
        #endif

        void main()
        {
            vec4 world = a_position.x * i_row0 + a_position.y * i_row1 + a_position.z * i_row2 + i_row3;
            // normals through the inverse transpose of scale-then-rotate: each row divided by its squared length
            vec3 n = a_normal.x * i_row0.xyz / max(dot(i_row0.xyz, i_row0.xyz), 1e-8)
                   + a_normal.y * i_row1.xyz / max(dot(i_row1.xyz, i_row1.xyz), 1e-8)
                   + a_normal.z * i_row2.xyz / max(dot(i_row2.xyz, i_row2.xyz), 1e-8);
            n = normalize(n);
            vec4 view = bend(world * u_view);
            gl_Position = view * u_proj;

            // Lambert with a wrap so faces turned away from the sun keep some shape; a sky-to-ground ambient tilt
            float ndl = dot(n, u_sunDir);
            float diffuse = max((ndl + 0.45) / 1.45, 0.0);
            diffuse *= diffuse * 0.35 + 0.65;
            vec3 ambient = u_ambient * (0.82 + 0.18 * n.y);
            vec3 light = mix(ambient + u_sunColor * diffuse, vec3(1.0), u_unlit);
            vec4 c = a_color * i_color;
        #ifdef TEXTURED
            v_color = c;
            v_light = light;
            v_emission = i_emission.rgb;
            v_uv = a_uv;
        #else
            v_color = vec4(c.rgb * light + i_emission.rgb, c.a);
        #endif
            v_fog = fogFactor(view);
        }
        """;

    /// <summary>
    /// The world's fragment program; an untextured one neither samples nor takes the texture coordinates (the software
    /// rasteriser runs both sides of a branch on a uniform, so a switch would not spare the sample).
    /// </summary>
    public static string WorldFragment(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + """
        in vec4 v_color;
        in float v_fog;
        #ifdef TEXTURED
        in vec3 v_light;
        in vec3 v_emission;
        in vec2 v_uv;
        uniform sampler2D u_texture;
        #endif

        uniform vec3 u_fogColor;

        out vec4 fragColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 c = v_color * texture(u_texture, v_uv);
            vec3 rgb = c.rgb * v_light + v_emission;
        #else
            vec4 c = v_color;
            vec3 rgb = c.rgb;
        #endif
            rgb = mix(u_fogColor, rgb, clamp(v_fog, 0.0, 1.0));
            fragColor = vec4(rgb, c.a);
        }
        """;

    /// <summary>
    /// Positions arrive in world space, so there is no model matrix and the view transform comes
    /// first; the bend has to sit between view and projection because it reads distance from view
    /// z. With a horizontal offset of 2 and size of 10, a point 20 ahead gets k = 2 and moves 2 * 4
    /// = 8 sideways, while a point behind the camera has d = 0 and stays put. Both sizes must be
    /// non-zero even when u_curved is 0, since the division still runs. The spliced strings join
    /// without a line break, so a trailing // comment on the u_proj line would swallow the u_bend
    /// declaration.
    /// </summary>
    public const string ParticleVertex = "#version 330\n" + """
        layout(location = 0) in vec3 a_position;   // world space, already facing the camera
        layout(location = 2) in vec4 a_color;
        layout(location = 3) in vec2 a_uv;

        uniform mat4 u_view;
        uniform mat4 u_proj;
        """ + BendAndFog + """

        out vec4 v_color;
        out vec2 v_uv;
        out float v_fog;

        void main()
        {
            vec4 view = bend(vec4(a_position, 1.0) * u_view);
            gl_Position = view * u_proj;
            v_color = a_color;
            v_uv = a_uv;
            v_fog = fogFactor(view);
        }
        """;

    /// <summary>
    /// The fog factor is clamped here and not per vertex, because a quad crossing the fog's start
    /// or end would otherwise interpolate between clamped values and lose the linear ramp. With fog
    /// from 10 to 30, depth 20 gives 0.5 and depth 5 gives 1.25, clamped to 1. At 0.5 an additive
    /// red of 0.8 becomes 0.4, while a blended one over a fog red of 0.6 becomes 0.7; mixing
    /// additive light towards the fog colour would add that colour to the background again and
    /// brighten the distance. Alpha is left unfogged. u_additive changes the colour alone, so the
    /// blend state set for the draw has to agree with it.
    /// </summary>
    public const string ParticleFragment = "#version 330\n" + """
        in vec4 v_color;
        in vec2 v_uv;
        in float v_fog;

        uniform sampler2D u_texture;
        uniform vec4 u_tint;
        uniform vec3 u_fogColor;
        uniform float u_additive;

        out vec4 fragColor;

        void main()
        {
            vec4 c = v_color * u_tint * texture(u_texture, v_uv);
            float f = clamp(v_fog, 0.0, 1.0);
            // added light fades out in the fog; blended colour fades to the fog colour
            vec3 rgb = u_additive > 0.5 ? c.rgb * f : mix(u_fogColor, c.rgb, f);
            fragColor = vec4(rgb, c.a);
        }
        """;

    /// <summary>The sky: a gradient on the view direction behind everything, and lit cloud meshes on a ring around the camera.</summary>
    public const string SkyVertex = "#version 330\n" + """
        layout(location = 0) in vec3 a_position;   // direction from the camera (sky box) or cloud vertex
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec4 a_color;

        uniform mat4 u_model;     // the clouds' turn
        uniform mat4 u_view;      // camera rotation only
        uniform mat4 u_proj;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;

        out vec3 v_dir;
        out vec4 v_color;

        void main()
        {
            vec4 world = vec4(a_position, 1.0) * u_model;
            vec4 view = vec4(world.xyz, 0.0) * u_view;
            view.w = 1.0;
            gl_Position = view * u_proj;
            // on the far plane: drawn after the world, only where the world left the background
            gl_Position.z = gl_Position.w;
            v_dir = world.xyz;
            // clouds are bright all over: a little sun shaping, a warm tint of the sunlight, a cool one of the ambient
            vec3 n = normalize((vec4(a_normal, 0.0) * u_model).xyz);
            float diffuse = max((dot(n, u_sunDir) + 0.7) / 1.7, 0.0);
            vec3 tint = mix(vec3(1.0), u_sunColor, 0.35) * mix(vec3(1.0), u_ambient / max(max(u_ambient.r, u_ambient.g), max(u_ambient.b, 0.01)), 0.15);
            v_color = vec4(a_color.rgb * (0.80 + 0.26 * diffuse + 0.06 * n.y) * tint, a_color.a);
        }
        """;

    /// <summary>
    /// One program serves both sky draws: gradient mode returns early and ignores v_color, while
    /// cloud mode mixes towards skyColor for the same direction, so clouds fade into the gradient
    /// behind them. The interpolated direction is normalised again because the height bands and sun
    /// powers assume unit length, as they do of u_sunDir. At d.y = 0.225 the colour is half horizon
    /// and half top; at -0.03 it is half low and half horizon. Facing the sun adds 0.82 of its
    /// colour, the power of 24 giving a broad glow and 400 a tight disc. A cloud at d.y = 0.11 has
    /// haze 0.5, so 27.5% sky.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + """
        in vec3 v_dir;
        in vec4 v_color;

        uniform vec3 u_top;
        uniform vec3 u_horizon;
        uniform vec3 u_low;        // below the horizon: the fog colour, so the world's far edge meets the sky
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform float u_mode;      // 0 gradient, 1 clouds

        out vec4 fragColor;

        vec3 skyColor(vec3 d)
        {
            float e = d.y;
            vec3 c = mix(u_horizon, u_top, smoothstep(0.0, 0.45, e));
            c = mix(u_low, c, smoothstep(-0.12, 0.06, e));
            float s = max(dot(d, u_sunDir), 0.0);
            c += u_sunColor * (pow(s, 24.0) * 0.22 + pow(s, 400.0) * 0.6);
            return c;
        }

        void main()
        {
            vec3 d = normalize(v_dir);
            if (u_mode < 0.5) { fragColor = vec4(skyColor(d), 1.0); return; }
            // clouds melt into the haze towards the horizon
            float haze = 1.0 - smoothstep(0.0, 0.22, d.y);
            vec3 rgb = mix(v_color.rgb, skyColor(d), haze * 0.55);
            fragColor = vec4(rgb, v_color.a);
        }
        """;
}
