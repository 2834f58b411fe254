/*
 * Renders the active cameras' views through one CartoonShader and one shared raylib material. Draw
 * flushes the pending 2D batch, saves the matrices and framebuffer, brings terrain buffers up to
 * date, runs DrawCamera for each camera and then resets the state; DrawCanvasContent does a
 * smaller version of this for a single component. Both start with EnsureResources, which loads the
 * shader on first use, and each mesh goes out through Submit after a SetSurface call has chosen
 * its look. Particle and terrain meshes are cached per component and freed when a Draw finds the
 * component destroyed, or when the pass is disposed.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Particles;
using Engine.Rendering;
using Engine.Terrains;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Mathematics.Color;
using RaylibMaterial = Raylib_cs.Material;
using RaylibMesh = Raylib_cs.Mesh;
using Mesh = Engine.Assets.Mesh;
using Texture = Engine.Assets.Texture;

namespace Engine.Raylib.Rendering3D;

/// <summary>
/// Draws the 3D scene: cameras that draw into textures first, then the screen cameras in
/// ascending depth. Per camera: opaque meshes, then blob shadows, then transparent meshes,
/// sprites and particles from back to front without writing depth. Our world is left-handed with
/// clockwise front faces; the camera's own projection keeps that on screen, so here the GL front
/// face (counter-clockwise) is the one culled, and the other one for mirrored objects.
/// </summary>
public sealed class ScenePass : IRenderPass, IDisposable
{
    /// <summary>
    /// Rlgl.SetCullFace takes these numbers: 0 culls front faces, 1 culls back faces.
    /// </summary>
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;
    /// <summary>
    /// Offset in the first two numbers and scale in the last two, as the shader's uvRect reads
    /// them; the flipped one turns v into 1 - v.
    /// </summary>
    private static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);
    private static readonly Vector4 FlippedTexture = new(0f, 1f, 1f, -1f);

    /// <summary>
    /// The lists are fields that are cleared before each use, so a frame does not allocate new
    /// ones.
    /// </summary>
    private readonly List<Camera> cameras = [];
    private readonly List<DrawItem> transparent = [];
    private readonly Dictionary<ParticleSystem, ParticleMesh> particleMeshes = [];
    private readonly List<ParticleSystem> staleParticles = [];
    private readonly Dictionary<Terrain, TerrainMesh> terrainMeshes = [];
    private readonly List<Terrain> staleTerrains = [];
    private readonly Rendering.Material plainGround = new(EngineColor.White, name: "Ground") { RimStrength = 0.15f };
    private readonly Mesh quad = Meshes.Quad();
    private readonly Texture shadowTexture = SoftDiscTexture(64, 0.0f);
    private readonly Texture dotTexture = SoftDiscTexture(32, 0.35f);
    private CartoonShader? shader;
    /// <summary>
    /// One material serves all draws. Submit overwrites its colour and texture each time, so
    /// nothing may rely on what an earlier draw left there.
    /// </summary>
    private RaylibMaterial material;
    private Texture2D white;
    /// <summary>
    /// Set after a failed compile, so that loading is not retried and the error is not logged again
    /// on each frame.
    /// </summary>
    private bool failed;

    public int Order => 100;

    /// <summary>Meshes drawn in the last frame, for benchmarks and tests.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world, RenderContext context)
    {
        if (!EnsureResources(world))
        {
            return;
        }

        DrawCalls = 0;
        CollectCameras(world);
        if (cameras.Count == 0)
        {
            return;
        }

        // Shapes queued by earlier 2D drawing may still wait in raylib's batch; they must go out
        // with the old matrices and target before either changes.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // This need not be the window: if another framebuffer is bound on entry, screen cameras
        // draw into that one and it is bound again at the end.
        var screenBuffer = Rlgl.GetActiveFramebuffer();
        shader!.ForgetSurface();
        // Has to come before the loop: DrawTerrains skips a terrain that has no entry yet, and all
        // cameras share the result.
        RefreshTerrains(world);
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is { } target)
            {
                Rlgl.EnableFramebuffer(GpuRenderTargets.Get(target).Id);
                Rlgl.Viewport(0, 0, target.Width, target.Height);
            }
            else
            {
                BindFramebuffer(screenBuffer);
                Rlgl.Viewport(0, 0, context.Width, context.Height);
            }

            ClearFor(camera);
            DrawCamera(world, camera);
        }

        BindFramebuffer(screenBuffer);
        Rlgl.Viewport(0, 0, context.Width, context.Height);
        // The saved matrices came from Rlgl in its own layout, so unlike the camera matrices they
        // go back without a transpose.
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        // Flat drawing that follows must not be tested against the scene's depth, and it needs the
        // usual culling of back faces again.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        ForgetDeadParticleSystems();
        ForgetDeadTerrains();
    }

    /// <summary>
    /// Draws one piece of a screen canvas's 3D content (a mesh, sprite or particle system whose
    /// world units are view pixels) over what is in the view, lit by the scene's lights. The UI
    /// pass calls it at the content's place in the canvas order; depth sorts only the piece itself.
    /// </summary>
    public void DrawCanvasContent(World world, Component content, RenderContext context)
    {
        if (!EnsureResources(world))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        // View pixels straight to clip space: x and y as they are, and a deep slab of z (+z away,
        // as for the cameras) so a spinning coin sorts its own faces.
        const float Slab = 5000f;
        // Laid out for row vectors, with y growing upwards. x from 0 to Width lands on -1 to 1: in
        // a view 800 wide, x = 600 gives 600 × 2 / 800 - 1 = 0.5. z from -5000 to 5000 lands on
        // the same range.
        var projection = new Matrix4x4(
            2f / context.Width, 0, 0, 0,
            0, 2f / context.Height, 0, 0,
            0, 0, 1f / Slab, 0,
            -1f, -1f, 0, 1);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        shader!.ForgetSurface();
        // The eye sits over the middle of the view at the near end of the slab, so rim and
        // highlight come out as seen from the front.
        shader.SetScene(SceneLighting.Of(world), ActiveSet<DirectionalLight>.Of(world), new Vector3(context.Width / 2f, context.Height / 2f, -Slab));

        // With colour writes off, the clear resets depth alone: the picture so far stays, and
        // depth left by earlier drawing cannot hide this piece.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthTest();
        // Content of another type, or a renderer whose mesh, material or sprite is missing,
        // matches no case and draws nothing.
        switch (content)
        {
            case MeshRenderer { Mesh: { } mesh, Material: { } look } renderer:
                if (look.IsTransparent)
                {
                    Rlgl.DisableDepthMask();
                }

                DrawMesh(mesh, look, renderer.Transform.LocalToWorld);
                // Turned on again even if it was never off, because a later depth clear has no
                // effect while the mask is off.
                Rlgl.EnableDepthMask();
                break;
            case SpriteRenderer { Sprite: not null } sprite:
                DrawSprite(sprite);
                break;
            case ParticleSystem system:
                Rlgl.DisableDepthMask();
                // The canvas is seen straight on, so the quads face it along the plain x and y
                // axes.
                DrawParticles(system, Vector3.UnitX, Vector3.UnitY);
                Rlgl.EnableDepthMask();
                break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
        foreach (var mesh in particleMeshes.Values)
        {
            mesh.Dispose();
        }

        particleMeshes.Clear();
        foreach (var mesh in terrainMeshes.Values)
        {
            mesh.Dispose();
        }

        terrainMeshes.Clear();
        // Setting the field to null makes a later draw load a new shader and material instead of
        // using the unloaded program.
        shader?.Dispose();
        shader = null;
    }

    /// <summary>
    /// Loading waits for the first draw because it needs the OpenGL context. A non-null shader
    /// stands for all three resources, as material and white are set right after it passes the
    /// check.
    /// </summary>
    private bool EnsureResources(World world)
    {
        if (shader is not null)
        {
            return true;
        }

        if (failed)
        {
            return false;
        }

        shader = new CartoonShader();
        if (!shader.IsValid)
        {
            world.Log.Error("The 3D shader did not compile; the 3D scene is not drawn.");
            shader = null;
            failed = true;
            return false;
        }

        material = RL.LoadMaterialDefault();
        material.Shader = shader.Shader;
        // raylib's built-in white pixel lets untextured materials go through the same texture
        // multiplication with their colour unchanged.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return true;
    }

    private void CollectCameras(World world)
    {
        cameras.Clear();
        var all = ActiveSet<Camera>.Of(world);
        for (var i = 0; i < all.Count; i++)
        {
            cameras.Add(all[i]);
        }

        // Pictures first, so a screen camera can show what they drew this frame.
        cameras.Sort(CameraOrder);
    }

    /// <summary>
    /// Id 0 is OpenGL's default framebuffer, which Rlgl reaches by unbinding the current one.
    /// </summary>
    private static void BindFramebuffer(uint id)
    {
        if (id == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(id);
        }
    }

    /// <summary>
    /// A Clear value without a case keeps colour and depth as they are. The clear reaches depth
    /// only while the depth mask is on, which DrawCamera ensures before it returns.
    /// </summary>
    private static void ClearFor(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                var (r, g, b, a) = camera.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawCamera(World world, Camera camera)
    {
        // System.Numerics multiplies row vectors and raylib column vectors, so matrices are
        // transposed on the way over.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        shader!.SetScene(SceneLighting.Of(world), ActiveSet<DirectionalLight>.Of(world), eye);
        transparent.Clear();
        var frustum = Frustum.Of(camera);

        var renderers = ActiveSet<MeshRenderer>.Of(world);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Canvas content is left to DrawCanvasContent. The frustum test stands last, so it
            // runs only for renderers that passed the simpler checks.
            if (renderer.Mesh is not { } mesh || renderer.Material is not { } look || !Visible(camera, renderer) || renderer.IsCanvasContent
                || !frustum.Touches(mesh.Bounds, renderer.Transform.LocalToWorld))
            {
                continue;
            }

            if (look.IsTransparent)
            {
                // Blending needs whatever lies behind to be drawn already, so these wait until the
                // opaque meshes are done.
                transparent.Add(new DrawItem(Depth(renderer.Transform.Position, eye, forward), 0, renderer));
                continue;
            }

            DrawMesh(mesh, look, renderer.Transform.LocalToWorld);
        }

        DrawTerrains(world, camera, frustum);
        // Shadows blend onto finished surfaces, so both the opaque meshes and the terrain have to
        // be drawn by now.
        DrawShadows(world, camera);

        var sprites = ActiveSet<SpriteRenderer>.Of(world);
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.Sprite is not null && Visible(camera, sprite) && !sprite.IsCanvasContent)
            {
                transparent.Add(new DrawItem(Depth(sprite.Transform.Position, eye, forward), sprite.SortingOrder, sprite));
            }
        }

        var systems = ActiveSet<ParticleSystem>.Of(world);
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.ParticleCount > 0 && Visible(camera, system) && !system.IsCanvasContent)
            {
                transparent.Add(new DrawItem(Depth(system.Transform.Position, eye, forward), 0, system));
            }
        }

        transparent.Sort(BackToFront);
        // Depth testing stays on, so opaque meshes still hide these pieces, but the clear edge of
        // one piece cannot block another that overlaps it.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            switch (transparent[i].Source)
            {
                case MeshRenderer renderer:
                    // Mesh and material were checked for null when the item was collected.
                    DrawMesh(renderer.Mesh!, renderer.Material!, renderer.Transform.LocalToWorld);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case ParticleSystem system:
                    DrawParticles(system, camera.Transform.Right, camera.Transform.Up);
                    break;
            }
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The layer is a bit number: layer 3 tests the mask's value 8. The &amp; 31 wraps it into an
    /// int's bits, so layer 33 tests the same bit as layer 1.
    /// </summary>
    private static bool Visible(Camera camera, Component component) =>
        (camera.CullingMask & (1 << (component.SceneObject.Layer & 31))) != 0;

    /// <summary>
    /// Measured along the view direction, not in a straight line to the eye, so items side by side
    /// on a plane parallel to the screen get equal depth. Behind the eye it is negative.
    /// </summary>
    private static float Depth(Vector3 position, Vector3 eye, Vector3 forward) => Vector3.Dot(position - eye, forward);

    private void DrawMesh(Mesh mesh, Rendering.Material look, Matrix4x4 localToWorld)
    {
        if (!GpuMeshes.TryGet(mesh, out var gpu))
        {
            return;
        }

        var (texture, uvRect) = TextureOf(look);
        shader!.SetSurface(look.Shading, look.ToonBands, look.RimStrength, look.Emission, uvRect);
        Submit(gpu, texture, look.Color, localToWorld, look.DoubleSided);
    }

    private unsafe void Submit(RaylibMesh gpu, Texture2D texture, EngineColor color, Matrix4x4 localToWorld, bool doubleSided)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // A mirroring matrix reverses the winding, as a scale of (-1, 1, 1) with determinant
            // -1 does, so the face to cull swaps with it.
            Rlgl.SetCullFace(localToWorld.GetDeterminant() < 0f ? CullGlBack : CullGlFront);
        }

        // Maps points into native memory, so this edits the shared material in place; raylib hands
        // the two values to the shader as colDiffuse and texture0.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRaylib(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        RL.DrawMesh(gpu, material, Matrix4x4.Transpose(localToWorld));
        // Canvas content drawn after Draw is counted too, until the next Draw that gets its
        // resources starts again from 0.
        DrawCalls++;
    }

    private (Texture2D Texture, Vector4 UvRect) TextureOf(Rendering.Material look)
    {
        if (look.RenderTexture is { } target)
        {
            // What a camera drew sits bottom row first.
            return (GpuRenderTargets.Get(target).Texture, FlippedTexture);
        }

        return look.Texture is { } picture ? (GpuTextures.GetMipmapped(picture), WholeTexture) : (white, WholeTexture);
    }

    private void DrawShadows(World world, Camera camera)
    {
        var shadows = ActiveSet<BlobShadow>.Of(world);
        if (shadows.Count == 0 || !GpuMeshes.TryGet(quad, out var gpu))
        {
            return;
        }

        var tint = SceneLighting.Of(world).ShadowColor;
        var texture = GpuTextures.GetMipmapped(shadowTexture);
        // The discs share one surface, so it is set once before the loop; colour and opacity
        // travel with each Submit.
        shader!.SetSurface(Shading.Unlit, 1, 0f, 0f, WholeTexture);
        Rlgl.DisableDepthMask();
        var lying = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            if (!Visible(camera, shadow) || !shadow.TryGetDisc(out var centre, out var radius, out var opacity))
            {
                continue;
            }

            // Applied from left to right: scale to the diameter, turn the upright quad flat, then
            // move it to the centre. Another order would turn or scale the offset as well.
            var placement = Matrix4x4.CreateScale(radius * 2f) * lying * Matrix4x4.CreateTranslation(centre);
            Submit(gpu, texture, tint with { A = tint.A * opacity }, placement, doubleSided: true);
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        if (!GpuMeshes.TryGet(quad, out var gpu))
        {
            return;
        }

        var texture = sprite.Texture;
        var region = sprite.Region;
        // The region in pixels becomes fractions of the texture: X 32 and Width 16 in a texture
        // 128 wide give u0 = 0.25 and su = 0.125.
        var u0 = region.X / texture.Width;
        var v0 = region.Y / texture.Height;
        var su = region.Width / texture.Width;
        var sv = region.Height / texture.Height;
        // A flip starts at the far edge and walks back: the same region becomes u0 = 0.375 and su
        // = -0.125, the same pixels in reverse.
        if (renderer.FlipX)
        {
            u0 += su;
            su = -su;
        }

        if (renderer.FlipY)
        {
            v0 += sv;
            sv = -sv;
        }

        var size = renderer.LocalSize;
        var centre = renderer.LocalCentre;
        // Size and offset apply in the sprite's own space first, so the object's rotation and
        // scale then act on the finished rectangle.
        var placement = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f) * renderer.Transform.LocalToWorld;
        shader!.SetSurface(Shading.Unlit, 1, 0f, 0f, new Vector4(u0, v0, su, sv));
        Submit(gpu, GpuTextures.GetMipmapped(texture), renderer.Color, placement, doubleSided: true);
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        // The buffers cannot grow, so a system that has outgrown its mesh gets a new one. Sizing
        // it by MaxParticles leaves room to fill up without another rebuild.
        if (!particleMeshes.TryGetValue(system, out var mesh) || mesh.Capacity < system.ParticleCount)
        {
            mesh?.Dispose();
            mesh = new ParticleMesh(Math.Max(system.MaxParticles, system.ParticleCount));
            particleMeshes[system] = mesh;
        }

        var drawn = mesh.Fill(system, right, up);
        if (drawn == 0)
        {
            return;
        }

        var texture = GpuTextures.GetMipmapped(system.Texture ?? dotTexture);
        shader!.SetSurface(Shading.Unlit, 1, 0f, 0f, WholeTexture);
        var gpu = mesh.Gpu;
        // Gpu returned a copy of the struct, so this shortens the current draw and leaves the
        // cached mesh alone: 10 quads make 20 triangles.
        gpu.TriangleCount = drawn * 2;
        // Fill wrote world positions and per-vertex colours, hence the identity matrix and the
        // white tint.
        Submit(gpu, texture, EngineColor.White, Matrix4x4.Identity, doubleSided: true);
    }

    /// <summary>Once a frame, before any camera draws: each terrain's buffers catch up with its heights.</summary>
    private void RefreshTerrains(World world)
    {
        var terrains = ActiveSet<Terrain>.Of(world);
        for (var i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrainMeshes.TryGetValue(terrain, out var mesh))
            {
                mesh.Refresh(terrain);
            }
            else
            {
                terrainMeshes[terrain] = new TerrainMesh(terrain);
            }
        }
    }

    private void DrawTerrains(World world, Camera camera, Frustum frustum)
    {
        var terrains = ActiveSet<Terrain>.Of(world);
        for (var i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (!Visible(camera, terrain) || !terrainMeshes.TryGetValue(terrain, out var mesh))
            {
                continue;
            }

            var look = terrain.Material ?? plainGround;
            // The terrain's position alone places it; its rotation and scale play no part here.
            var placement = Matrix4x4.CreateTranslation(terrain.Transform.Position);
            shader!.SetSurface(look.Shading, look.ToonBands, look.RimStrength, look.Emission, WholeTexture);
            var (texture, _) = TextureOf(look);
            var chunks = mesh.Geometry.Chunks;
            // Geometry.Chunks and Chunks are read with the same index, bounds from one and the
            // uploaded mesh from the other, so their order must agree. Chunks outside the view are
            // skipped one by one.
            for (var c = 0; c < chunks.Count; c++)
            {
                if (frustum.Touches(chunks[c].Bounds, placement))
                {
                    Submit(mesh.Chunks[c], texture, look.Color, placement, look.DoubleSided);
                }
            }
        }
    }

    private void ForgetDeadTerrains()
    {
        if (terrainMeshes.Count == 0)
        {
            return;
        }

        // Dead keys are gathered first and removed afterwards, which keeps the dictionary
        // unchanged while it is being enumerated.
        staleTerrains.Clear();
        foreach (var (terrain, _) in terrainMeshes)
        {
            if (terrain.IsDestroyed)
            {
                staleTerrains.Add(terrain);
            }
        }

        for (var i = 0; i < staleTerrains.Count; i++)
        {
            terrainMeshes.Remove(staleTerrains[i], out var mesh);
            mesh?.Dispose();
        }
    }

    private void ForgetDeadParticleSystems()
    {
        if (particleMeshes.Count == 0)
        {
            return;
        }

        staleParticles.Clear();
        foreach (var (system, _) in particleMeshes)
        {
            if (system.IsDestroyed)
            {
                staleParticles.Add(system);
            }
        }

        // The dictionary holds the mesh's only lasting reference, so it must be disposed as it is
        // removed or its buffers would stay allocated.
        for (var i = 0; i < staleParticles.Count; i++)
        {
            particleMeshes.Remove(staleParticles[i], out var mesh);
            mesh?.Dispose();
        }
    }

    /// <summary>A white disc whose alpha falls off smoothly from the centre (hardness: the share that stays solid).</summary>
    internal static Texture SoftDiscTexture(int size, float hardness)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel centres are mapped to the range -1 to 1: in a disc 64 wide, x = 0 gives
                // about -0.984 and x = 32 about 0.016.
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // t is 1 within the solid share and falls to 0 at the rim; the next line smooths
                // both ends. With hardness 0.35, d = 0.675 gives 0.325 / 0.65 = 0.5, so alpha is
                // 0.5 and is stored as 127. The lower limit of 1e-3 avoids a division by zero at
                // hardness 1.
                var t = Math.Clamp((1f - d) / MathF.Max(1f - hardness, 1e-3f), 0f, 1f);
                var alpha = t * t * (3f - (2f * t));
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }

        return new Texture(size, size, pixels) { Name = "SoftDisc" };
    }

    private readonly record struct DrawItem(float Depth, int Order, Component Source);

    // Sorting through an IComparer makes a fresh Comparison delegate on every call; cached
    // Comparison delegates sort without allocating.
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
    {
        // The operands are swapped so that larger depths come first. Order settles exact ties
        // only: a sprite at depth 10 with order 5 is still drawn before one at depth 9 with order
        // 0.
        var byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    };

    /// <summary>Pictures first, then by depth.</summary>
    private static readonly Comparison<Camera> CameraOrder = static (a, b) =>
    {
        // 0 sorts before 1, so a texture camera with Depth 50 still runs before a screen camera
        // with Depth -1. List.Sort is not stable, so cameras equal in both may run in either
        // order.
        var aPicture = a.TargetTexture is not null ? 0 : 1;
        var bPicture = b.TargetTexture is not null ? 0 : 1;
        return aPicture != bPicture ? aPicture.CompareTo(bPicture) : a.Depth.CompareTo(b.Depth);
    };
}
