/*
 * Renders a scene through raylib's low-level layer with three shaders: one for lit meshes, one for
 * outlines and one for the sky. Draw is the entry for a frame: it has the scene collect what the
 * camera sees, loads the camera's matrices, then runs the passes in an order that their shared
 * depth and culling state depends on. Mesh passes go through DrawParts, which takes uploaded parts
 * from the mesh cache, while shadows and particles are written as quads into raylib's vertex
 * batch. MakePictures has to run before anything samples the three generated textures; Draw calls
 * it itself, WarmUp does not. Counters add up over several Draw calls until ResetCounters.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Raylib_cs;
using EngineColor = Corvane.Platform.Core.Color;
using EngineMaterial = Corvane.Platform.Rendering.Material;
using EngineMesh = Corvane.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Corvane.Platform.Backend;

/// <summary>
/// Draws what one camera sees: opaque meshes and their outlines, the sky behind them, blob shadows, transparent meshes,
/// then particles. The camera's own matrices drive the GPU, so picking and projection in game code match the picture
/// exactly.
/// </summary>
internal sealed unsafe class RaylibSceneDrawer : IDisposable
{
    // Our view mirrors z (see Camera.ViewMatrix), so front faces reach OpenGL clockwise: cull its "front".
    private const int CullGlFront = 0, CullGlBack = 1;

    private readonly RaylibMeshCache meshes;
    private readonly RaylibTextureCache textures;
    /// <summary>
    /// Raylib's default albedo texture, bound for untextured materials so that the sampler still
    /// has something valid to read.
    /// </summary>
    private readonly Texture2D whiteTexture;
    private readonly int locTextured;
    private readonly Shader shader;
    /// <summary>
    /// One raylib material serves the lit meshes. DrawItem rewrites its albedo texture and colour
    /// before drawing, so nothing in it may be relied on to last from one item to the next.
    /// </summary>
    private RlMaterial material;
    private readonly Shader outlineShader;
    private readonly Shader skyShader;
    private RlMaterial skyMaterial;
    private RlMaterial outlineMaterial;
    private readonly int locOutlineScale;
    private readonly int locLightDirection, locLightColor, locAmbient, locEmission, locViewPosition, locFogColor, locFogParams, locShading, locMotion;
    // Seconds for the moving vertices; kept small so the shader's float keeps its precision.
    private float motionSeconds;
    /// <summary>
    /// Id stays 0 until MakePictures fills these, and that zero is what marks them as not yet made.
    /// </summary>
    private Texture2D blobTexture, starTexture, dropTexture;
    /// <summary>
    /// A unit sphere, so the scale DrawSky applies is directly the radius. PaintSky rewrites its
    /// vertex colours in place.
    /// </summary>
    private readonly EngineMesh skyMesh = Primitives.Sphere(1f, null, 16, 12);
    /// <summary>
    /// The gradient now painted into skyMesh; null until the first sky is drawn.
    /// </summary>
    private GradientSky? skyColors;
    /// <summary>
    /// The material whose uniforms the lit shader holds at the moment. Draw sets it to null at the
    /// start, because the motion time changes between draws even when the material does not.
    /// </summary>
    private EngineMaterial? lastMaterial;
    // Whose view the parts of big meshes are tested against: the scene last collected for a camera.
    private SceneRenderer? collected;

    /// <summary>Meshes and batches submitted since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes (outlines included) and particle and shadow quads since the last reset.</summary>
    public int Triangles { get; private set; }

    /// <summary>Stopwatch ticks spent collecting what the cameras see since the last reset.</summary>
    public long CollectTicks { get; private set; }

    /// <summary>
    /// Draw only ever adds to these, so a caller that wants figures per frame resets once per
    /// frame, before the first camera.
    /// </summary>
    public void ResetCounters()
    {
        DrawCalls = Triangles = 0;
        CollectTicks = 0;
    }

    /// <param name="makePictures">False to leave the shadow's and particles' pictures to <see cref="MakePictures"/>.</param>
    public RaylibSceneDrawer(RaylibMeshCache meshes, RaylibTextureCache textures, bool makePictures = true)
    {
        this.meshes = meshes;
        this.textures = textures;
        // Compiling shaders needs a live graphics context, so the window has to be open before
        // this constructor runs.
        shader = Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // Locations are looked up once, since they stay fixed for a linked shader. A uniform the
        // driver has optimised away yields -1, which SetShaderValue ignores.
        locTextured = Raylib.GetShaderLocation(shader, "textured");
        locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogParams = Raylib.GetShaderLocation(shader, "fogParams");
        locShading = Raylib.GetShaderLocation(shader, "shading");
        locMotion = Raylib.GetShaderLocation(shader, "motion");
        skyShader = Raylib.LoadShaderFromMemory(RaylibShaders.SkyVertex, RaylibShaders.SkyFragment);
        // Each of the three materials gets its own map array from LoadMaterialDefault, so a colour
        // set for outlines does not leak into the lit or sky material. Dispose frees the arrays
        // one by one.
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        outlineShader = Raylib.LoadShaderFromMemory(RaylibShaders.OutlineVertex, RaylibShaders.OutlineFragment);
        outlineMaterial = Raylib.LoadMaterialDefault();
        outlineMaterial.Shader = outlineShader;
        locOutlineScale = Raylib.GetShaderLocation(outlineShader, "outlineScale");
        if (makePictures) MakePictures();
    }

    /// <summary>
    /// The soft shadow's and the particles' pictures, once; the boot gives them a frame of their own.
    /// </summary>
    public void MakePictures()
    {
        // The blob picture stands for all three: they are made together, so a non-zero Id here
        // means the others exist too. This makes repeated calls cheap enough for every Draw.
        if (blobTexture.Id != 0) return;
        blobTexture = MakeBlobTexture();
        starTexture = MakeMaskTexture(StarCoverage);
        dropTexture = MakeMaskTexture(DropCoverage);
    }

    /// <summary>
    /// Several cameras can be drawn in turn: the matrices, the camera's uniforms and the cached
    /// material are set afresh here. The frame number is handed on to the mesh and texture caches.
    /// </summary>
    public void Draw(Engine engine, SceneRenderer scene, Camera camera, Vector2 size, long frame)
    {
        // A draw before the boot made them (a window that skips its preparation) makes them now.
        MakePictures();
        // Quads recorded earlier are still waiting in raylib's batch. They must be drawn before
        // the clear and the matrix change, or they would land on top of this scene with the wrong
        // projection.
        Rlgl.DrawRenderBatchActive();
        var settings = RenderSettings.For(engine);
        Clear(camera, settings);
        long collecting = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.Collect(camera, size);
        // Must be set before any mesh is drawn, because DrawParts asks this scene whether the
        // parts of a split mesh are in view.
        collected = scene;
        CollectTicks += System.Diagnostics.Stopwatch.GetTimestamp() - collecting;

        var view = camera.ViewMatrix;
        // A target of zero height falls back to an aspect of 1 rather than dividing by zero.
        var projection = camera.ProjectionMatrix(size.Y > 0 ? size.X / size.Y : 1f);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Does by hand what BeginMode3D would do, but with the camera's own matrices. The pushed
        // projection is popped by EndMode3D at the end, so the two must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the fourth row, raylib in the fourth column, hence
        // the transpose here and wherever a world matrix is passed to DrawMesh.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));

        var eye = camera.Transform.Position;
        // The remainder is taken in double precision before narrowing to float: 3725 seconds
        // become 125. The value starts again from zero each hour.
        motionSeconds = (float)(engine.Clock.RealTime % 3600.0);
        SetCameraUniforms(scene.MainLight, settings, eye);
        lastMaterial = null;


        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Sets the state the mesh passes start from. DrawItem and DrawOutlines change the culling
        // for single items or a pass and must hand it back like this.
        Rlgl.SetCullFace(CullGlFront);
        for (int i = 0; i < scene.Opaque.Count; i++) DrawItem(scene.Opaque[i], frame);
        if (settings.Outlines) DrawOutlines(scene.Opaque, size, frame);
        if (camera.ClearFlags == CameraClearFlags.Sky && settings.Sky is { } sky) DrawSky(sky, camera, eye, frame);

        // From here on the depth test still hides what lies behind opaque meshes, but nothing
        // writes depth, so overlapping shadows, transparent meshes and particles do not cut holes
        // in one another.
        Rlgl.DisableDepthMask();
        DrawShadows(scene.VisibleShadows, scene.MainLight, settings.ContactShadows);
        for (int i = 0; i < scene.Transparent.Count; i++) DrawItem(scene.Transparent[i], frame);
        DrawParticles(scene.VisibleParticles, camera);
        Rlgl.EnableDepthMask();

        // Gives back the culling that raylib's other drawing expects. EndMode3D then restores the
        // projection and turns the depth test off.
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static void Clear(Camera camera, RenderSettings settings)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.DepthOnly:
                // Clearing honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                // This call clears colour and depth together, which is why colour writes are
                // masked around it. The mask must be reopened at once, or later drawing would
                // leave no colour.
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            // The horizon colour fills the target until DrawSky covers it. With the Sky flag but
            // no sky in the settings the guard fails, the default case clears to the camera's
            // colour, and Draw skips the sky by the same test.
            case CameraClearFlags.Sky when settings.Sky is { } sky:
                Raylib.ClearBackground(sky.Horizon.ToRaylib());
                break;
            default:
                Raylib.ClearBackground(camera.ClearColor.ToRaylib());
                break;
        }
    }

    private void SetCameraUniforms(DirectionalLight? light, RenderSettings settings, Vector3 eye)
    {
        // Without a light the direction still points straight down, a valid unit vector, while the
        // zero colour below removes its contribution.
        var dir = light?.Direction ?? -Vector3.UnitY;
        var lc = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var ambient = Rgb(settings.AmbientColor);
        // The fourth component tells whether there is fog: 1 with the fog's colour, or 0 along
        // with a zero colour when it is off.
        var fog = settings.Fog ? new Vector4(Rgb(settings.FogColor), 1f) : Vector4.Zero;
        var fogParams = new Vector3(settings.FogStart, settings.FogEnd, settings.FogDensity);
        SetVec3(locLightDirection, dir);
        SetVec3(locLightColor, lc);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPosition, eye);
        SetVec4(locFogColor, fog);
        SetVec3(locFogParams, fogParams);
    }

    // After the opaque meshes, on the far plane: only the pixels nothing else covers run the sky's shader.
    private void DrawSky(GradientSky sky, Camera camera, Vector3 eye, long frame)
    {
        // Repaints only when the sky is neither the same instance nor equal to the last one. This
        // comes before the mesh is fetched below, so the lookup already sees the mesh marked as
        // changed.
        if (!ReferenceEquals(sky, skyColors) && !sky.Equals(skyColors)) PaintSky(sky);
        skyColors = sky;
        // Half the far distance, at most 500, but at least four times the near distance so that
        // the near plane does not cut the sphere. Near 0.1 and far 200 give 100; far 2000 gives
        // 500.
        float radius = MathF.Max(camera.Near * 4f, MathF.Min(camera.Far * 0.5f, 500f));
        // Centred on the eye, so the sky shows no parallax as the camera moves.
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        // The eye is inside the sphere and sees the inner side of its triangles, which culling
        // could remove.
        Rlgl.DisableBackfaceCulling();
        foreach (var part in meshes.Get(skyMesh, frame))
        {
            Raylib.DrawMesh(part, skyMaterial, Matrix4x4.Transpose(world));
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void PaintSky(GradientSky sky)
    {
        var normals = skyMesh.Normals;
        var colors = skyMesh.Colors;
        for (int i = 0; i < normals.Length; i++)
        {
            // On a sphere the normal's height is the sine of the viewing elevation: 0 at the
            // horizon, 1 overhead, -1 straight down.
            float y = normals[i].Y;
            // Exponents below 1 make the colour change fastest near the horizon: a height of 0.25
            // is already about 0.44 of the way to the top colour, and -0.25 is half way to the
            // bottom one. The sign is flipped below the horizon because a fractional power of a
            // negative number is NaN.
            colors[i] = y >= 0
                ? EngineColor.Lerp(sky.Horizon, sky.Top, MathF.Pow(y, 0.6f))
                : EngineColor.Lerp(sky.Horizon, sky.Bottom, MathF.Pow(-y, 0.5f));
        }
        skyMesh.MarkChanged();
    }

    private void DrawItem(in RenderItem item, long frame)
    {
        var m = item.Material;
        // Runs of items that share a material skip these uploads. Anything that varies between
        // items of one material therefore belongs outside this block, as the culling below is.
        if (!ReferenceEquals(m, lastMaterial))
        {
            lastMaterial = m;
            SetVec3(locEmission, Rgb(m.Emission));
            // Packs four settings into one uniform: unlit, vertex colours and double-sided as 0 or
            // 1, then the rim value as it is.
            SetVec4(locShading, new Vector4(m.Unlit ? 1 : 0, m.VertexColors ? 1 : 0, m.DoubleSided ? 1 : 0, m.Rim));
            var motion = new Vector2(m.VertexMotion ? 1 : 0, motionSeconds);
            Raylib.SetShaderValue(shader, locMotion, &motion, ShaderUniformDataType.Vec2);
            bool textured = m.Texture is not null && item.Mesh.HasUVs;
            float flag = textured ? 1f : 0f;
            Raylib.SetShaderValue(shader, locTextured, &flag, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? textures.Get(m.Texture!, frame) : whiteTexture;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRaylib();
        // A negative determinant means the transform mirrors the mesh, for example a scale of (-1,
        // 1, 1), and so reverses the winding of its triangles. The culled side is swapped for this
        // item and put back after it; a double-sided material needs no swap, as nothing is culled.
        bool mirrored = item.World.GetDeterminant() < 0;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullGlBack);
        DrawParts(item.Mesh, material, item.World, frame);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullGlFront);
    }

    /// <summary>The mesh's uploaded parts; of a mesh in several, only those whose box is in view.</summary>
    private void DrawParts(EngineMesh mesh, in RlMaterial shading, in Matrix4x4 world, long frame)
    {
        // Boxes run parallel to parts, in the mesh's own space, and are moved into the world
        // before the view test.
        var parts = meshes.Get(mesh, frame, out var boxes);
        var transform = Matrix4x4.Transpose(world);
        for (int i = 0; i < parts.Length; i++)
        {
            // A mesh of one part is drawn without a further test. Skipped parts do not count
            // towards DrawCalls or Triangles.
            if (parts.Length > 1 && !collected!.InView(boxes[i].Transform(world))) continue;
            Raylib.DrawMesh(parts[i], shading, transform);
            DrawCalls++;
            Triangles += parts[i].TriangleCount;
        }
    }

    private void DrawOutlines(IReadOnlyList<RenderItem> items, Vector2 size, long frame)
    {
        bool any = false;
        // Looks for one outlined item first, so scenes without outlines leave the culling state
        // untouched. The size check below also guards the division by the width.
        for (int i = 0; i < items.Count && !any; i++) any = items[i].Material.OutlineWidth > 0;
        if (!any || size.X <= 0 || size.Y <= 0) return;
        // No outlined width is negative, so the first one is always uploaded; after that only a
        // change of width is.
        float lastWidth = -1;
        // The hull's inside shows around the silhouette: cull the faces the eye sees.
        Rlgl.SetCullFace(CullGlBack);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            if (m.OutlineWidth <= 0) continue;
            if (m.OutlineWidth != lastWidth)
            {
                lastWidth = m.OutlineWidth;
                // The horizontal scale is corrected by the aspect so that the line is equally
                // thick both ways. A width of 4.8 gives 0.01 vertically; on a 1600 by 800 target
                // that is 0.005 horizontally, and both come to 4 pixels. Thickness thus grows with
                // the target's height.
                float ndcY = 2f * m.OutlineWidth / 960f;
                var scale = new Vector2(ndcY * size.Y / size.X, ndcY);
                Raylib.SetShaderValue(outlineShader, locOutlineScale, &scale, ShaderUniformDataType.Vec2);
            }
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = m.OutlineColor.ToRaylib();
            bool mirrored = item.World.GetDeterminant() < 0;
            // As in DrawItem, mirroring reverses the winding, so here the opposite side is culled
            // to keep the hull's inside showing.
            if (mirrored) Rlgl.SetCullFace(CullGlFront);
            DrawParts(item.OutlineMesh ?? item.Mesh, outlineMaterial, item.World, frame);
            if (mirrored) Rlgl.SetCullFace(CullGlBack);
        }
        // The sky, shadows and transparent meshes that follow count on the usual culling.
        Rlgl.SetCullFace(CullGlFront);
    }

    private void DrawShadows(IReadOnlyList<BlobShadow> shadows, DirectionalLight? light, bool contactSpots)
    {
        // Leaves before any state changes, so an empty list costs no draw call.
        if (shadows.Count == 0) return;
        var lightDirection = light?.Direction ?? -Vector3.UnitY;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blobTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            s.Footprint(lightDirection, out var c, out var along, out var across);
            // Lifts the quad slightly off its surface, or the two would fight over the same depth.
            // The contact spot below gets its own lift of 0.02 above the ground height.
            c.Y += 0.015f;
            ShadowQuad(c, along, across, s.EffectiveOpacity);
            Triangles += 2;
            float contact = s.ContactSpotOpacity;
            if (!contactSpots || contact <= 0.001f) continue;
            Triangles += 2;
            var p = s.Transform.Position;
            float r = s.ContactSpotRadius;
            ShadowQuad(new Vector3(p.X, s.GroundHeight + 0.02f, p.Z), Vector3.UnitZ * r, Vector3.UnitX * r, contact);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Vertices are only recorded until this flush, and are drawn with the state in force at
        // that moment. It has to come before culling is switched on again. All the shadows share
        // one texture and count as one draw call.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The two axes are half extents: the quad reaches from the centre by each of them in both
    /// directions. The colour is black with an opacity clamped to 0 to 1, so 0.5 becomes alpha 127,
    /// and the bound texture's alpha softens the edge.
    /// </summary>
    private static void ShadowQuad(Vector3 c, Vector3 along, Vector3 across, float opacity)
    {
        Rlgl.Color4ub(0, 0, 0, (byte)(MathUtil.Clamp01(opacity) * 255));
        Corner(c - across - along, 0, 0);
        Corner(c + across - along, 1, 0);
        Corner(c + across + along, 1, 1);
        Corner(c - across + along, 0, 1);
    }

    private void DrawParticles(IReadOnlyList<ParticleSystem> systems, Camera camera)
    {
        if (systems.Count == 0) return;
        var rot = camera.Transform.Rotation;
        // The camera's own right and up directions span the quads, so particles face the picture
        // plane whatever the view.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            var sprite = system.Sprite;
            Rlgl.SetTexture(sprite switch
            {
                ParticleSprite.Soft => blobTexture.Id,
                ParticleSprite.Star => starTexture.Id,
                ParticleSprite.Drop => dropTexture.Id,
                _ => Rlgl.GetTextureIdDefault(),
            });
            // A ribbon is a third as wide as long, and narrows to a sliver as it turns edge-on.
            bool ribbon = sprite == ParticleSprite.Ribbon;
            Rlgl.Begin(DrawMode.Quads);
            var particles = system.Particles;
            Triangles += 2 * particles.Length;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = p.Size * 0.5f;
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Half the width. For a ribbon of size 2 it is 0.34 when Facing is 1 or -1 and
                // 0.04 when it is 0, while half the length stays 1; the lower bound keeps an
                // edge-on ribbon visible.
                float across = ribbon ? half * MathF.Max(0.34f * MathF.Abs(p.Facing), 0.04f) : half;
                // Turns the right and up axes by the particle's rotation within the picture plane,
                // keeping them perpendicular.
                var r = (right * cos + up * sin) * across;
                var u = (up * cos - right * sin) * half;
                var c = p.Color;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                // The lower corners take v = 1 because the first row of a picture is its top. That
                // keeps the drop's point upwards at zero rotation.
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Flushed once per system, while its texture and blend mode still apply; leaving this
            // until after the blend mode ends would tie the result to raylib's own flushing.
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
            if (system.Additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate must come first, as raylib stores the current coordinate and colour
    /// with a vertex when Vertex3f is called.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Texture2D MakeBlobTexture()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d2 = MathF.Min(1f, dx * dx + dy * dy);
                // Falls smoothly from 1 at the centre to 0 at the inscribed circle: half way out
                // the squared distance is 0.25, giving 0.5625 or alpha 143. The clamp above keeps
                // the corners at zero instead of letting the square rise again.
                float a = (1f - d2) * (1f - d2);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        // Made here rather than by the driver, whose first mipmaps make a software renderer compile its mipmap pass.
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels have been uploaded by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A white picture whose alpha is <paramref name="coverage"/> at each point of [-1, 1]², y up, with mipmaps.</summary>
    private static Texture2D MakeMaskTexture(Func<float, float, float> coverage)
    {
        const int size = 64, samples = 4;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A few samples per pixel keep the points smooth.
                float sum = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Samples sit at the centres of a 4 by 4 grid inside the pixel; the first
                        // one of the picture is at -0.996. The vertical line below is flipped so
                        // that y = 1 is the top row.
                        float px = (x + (sx + 0.5f) / samples) / size * 2f - 1f;
                        float py = 1f - (y + (sy + 0.5f) / samples) / size * 2f;
                        sum += coverage(px, py);
                    }
                // The average of 16 samples becomes alpha, so a pixel with 12 samples inside the
                // shape gets 0.75, or 191.
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(sum / (samples * samples) * 255)));
            }
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A five-pointed star with rounded-off tips, filling most of the square.</summary>
    private static float StarCoverage(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // With x given first, the angle is measured from straight up, which puts one tip of the
        // star at the top.
        float angle = MathF.Atan2(x, y);
        // Distance to the star's edge in this direction: between the inner and outer radius, five times around.
        float sector = MathF.Abs(((angle / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = MathUtil.Lerp(0.42f, 0.95f, sector);
        return r <= edge ? 1f : 0f;
    }

    /// <summary>A drop: a round bottom rising to a point at the top.</summary>
    private static float DropCoverage(float x, float y)
    {
        const float radius = 0.55f, centre = -0.35f;
        if (y <= centre) return x * x + (y - centre) * (y - centre) <= radius * radius ? 1f : 0f;
        // Runs from 0 at the circle's centre to 1 at the tip, y = 0.95. At 0 the half width equals
        // the circle's radius, so the two pieces join without a step; at y = 0.3 it is about 0.36.
        float t = (y - centre) / (0.95f - centre);
        float halfWidth = radius * MathF.Sqrt(MathF.Max(0f, 1f - t)) * (1f - 0.15f * t);
        // The check on t is needed above the tip: the width is 0 there, and points with x = 0
        // would otherwise still count as inside.
        return MathF.Abs(x) <= halfWidth && t <= 1f ? 1f : 0f;
    }

    /// <summary>
    /// Drops the alpha, which the uniforms built from this do not carry.
    /// </summary>
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// These two write to the lit shader only; the outline shader's uniform is set directly in
    /// DrawOutlines.
    /// </summary>
    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Draws a small cube once with every shader and the states a frame uses (textured or not, outline, sky, soft
    /// shadows and particles without depth writes, additive blending) into the current target. A software renderer
    /// compiles each such combination at its first draw; this moves those compilations out of the first frame of play.
    /// </summary>
    public void WarmUp(Vector2 size)
    {
        // Needs the three pictures to be made already. The draws here go straight to raylib, so
        // the counters do not change, and the lit uniforms left behind do no harm because Draw
        // forgets its cached material first.
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var camera = new Camera3D(new Vector3(2f, 2f, 2f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        var identity = Matrix4x4.Identity;
        for (int textured = 0; textured < 2; textured++)
        {
            float flag = textured;
            Raylib.SetShaderValue(shader, locTextured, &flag, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured == 1 ? blobTexture : whiteTexture;
            Raylib.DrawMesh(cube, material, identity);
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(cube, material, identity);
            Rlgl.EnableBackfaceCulling();
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.DrawMesh(cube, outlineMaterial, identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(cube, skyMaterial, identity);
        foreach (var texture in (ReadOnlySpan<Texture2D>)[blobTexture, starTexture, dropTexture])
        {
            Raylib.DrawBillboard(camera, texture, Vector3.Zero, 0.5f, Raylib_cs.Color.White);
            // Flushes each picture while depth writes and culling are still off, so it is drawn in
            // the state under which shadows and particles are.
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawBillboard(camera, starTexture, Vector3.Zero, 0.5f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        // Back in flat drawing after EndMode3D, these cover the whole target with a textured quad
        // and a rounded rectangle, so whatever was on it is painted over.
        Raylib.DrawTexturePro(blobTexture, new Rectangle(0, 0, blobTexture.Width, blobTexture.Height), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, size.X, size.Y), 0.5f, 4, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadMesh(cube);
    }

    public void Dispose()
    {
        // A picture that was never made has Id 0, which raylib skips. The window must still be
        // open for these calls.
        Raylib.UnloadTexture(blobTexture);
        Raylib.UnloadTexture(starTexture);
        Raylib.UnloadTexture(dropTexture);
        // The material's maps belong to Raylib; the shader is ours.
        Raylib.UnloadShader(shader);
        // Only the map array is freed. UnloadMaterial would also unload the textures in it, and
        // the albedo slot may still hold one that belongs to the texture cache.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(outlineShader);
        Raylib.UnloadShader(skyShader);
        Raylib.MemFree(skyMaterial.Maps);
        Raylib.MemFree(outlineMaterial.Maps);
    }
}
