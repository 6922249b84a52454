/*
 * Checks that skinned characters share body meshes while moving on bones of their own. Characters
 * are built from a Mannequin, which supplies the SkinnedMeshRenderer the tests read, and Skinned
 * works out on the processor where a vertex ends up. The tests cover copying a character, sharing
 * and scaling bodies, and keeping a shared body across a level load.
 */
using System.Numerics;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;

namespace Emberfall.Integration.Tests.Rendering;

public class SkinnedCharacterTests
{
    /// <summary>
    /// The random folder gives each engine a settings file of its own, so tests neither read nor
    /// overwrite one another's settings.
    /// </summary>
    static GameEngine Engine() => new(options: new EngineOptions
    {
        LogToConsole = false,
        SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-skinning-tests", Guid.NewGuid().ToString("N"), "settings.json"),
        Module = Emberfall.App.GameModule.Instance,
    });

    /// <summary>
    /// The variant is set inside the batch, and callers fetch the SkinnedMeshRenderer as soon as
    /// this returns, so the body must be built by the end of EndBatch.
    /// </summary>
    static SceneObject Character(GameEngine engine, MannequinVariant variant)
    {
        engine.Scene.BeginBatch();
        SceneObject character = engine.Scene.CreateObject("Character");
        character.AddComponent<Mannequin>().Variant = variant;
        engine.Scene.EndBatch();
        return character;
    }

    /// <summary>
    /// A vertex follows a single bone: its index picks the skin matrix, which carries the stored
    /// vertex to its place in the world.
    /// </summary>
    static Vector3 Skinned(SkinnedMeshRenderer r, int vertex) => Vector3.Transform(r.Mesh!.Vertices[vertex], r.SkinMatrix(r.Mesh.BoneIndices[vertex]));

    [Fact]
    public void A_copy_draws_on_its_own_bones_and_the_body_follows_a_bone_moved_by_ik_or_a_ragdoll()
    {
        using GameEngine engine = Engine();
        SceneObject original = Character(engine, MannequinVariant.Soldier);
        SceneObject copy = engine.Scene.Instantiate(original, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        SkinnedMeshRenderer source = original.GetComponent<SkinnedMeshRenderer>()!, copied = Assert.Single(copy.GetComponentsInChildren<SkinnedMeshRenderer>());
        Assert.Same(source.Mesh, copied.Mesh);
        // Bones still pointing at the original would make the copy move with the wrong character.
        foreach (Transform bone in copied.Bones) Assert.True(bone.IsChildOf(copy.Transform), $"{bone.SceneObject.Path} is not the copy's");

        // IndexOf gives the first vertex bound to the left hand, or -1 if there is none, which the
        // next check catches before it is used as an index.
        int hand = Array.IndexOf(copied.Mesh!.BoneIndices, (int)HumanBone.LeftHand);
        Assert.True(hand >= 0, "no vertex rides on the left hand");
        Vector3 before = Skinned(copied, hand), originalBefore = Skinned(source, hand);
        Assert.Equal(3f, before.X - originalBefore.X, 3);
        copied.Bones[(int)HumanBone.LeftHand].Position += new Vector3(0f, 0.5f, 0f);
        Assert.Equal(0.5f, Skinned(copied, hand).Y - before.Y, 3);
        // Exact equality holds because moving the copy's hand must touch neither the original's
        // bones nor the mesh that both share.
        Assert.Equal(originalBefore, Skinned(source, hand));
    }

    [Fact]
    public void Looks_share_one_body_each_and_a_taller_character_is_scaled_by_its_bind_poses()
    {
        using GameEngine engine = Engine();
        SkinnedMeshRenderer zombie = Character(engine, MannequinVariant.Zombie).GetComponent<SkinnedMeshRenderer>()!;
        SkinnedMeshRenderer other = Character(engine, MannequinVariant.Zombie).GetComponent<SkinnedMeshRenderer>()!;
        SkinnedMeshRenderer gunman = Character(engine, MannequinVariant.Gunman).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(zombie.Mesh, other.Mesh);
        Assert.NotSame(zombie.Mesh, gunman.Mesh);
        // Torn sleeves leave the zombie's forearms bare: one material fewer than a capped, sleeved gunman.
        Assert.True(zombie.Materials.Length < gunman.Materials.Length);
        Assert.Equal(zombie.Mesh!.SubMeshCount, zombie.Materials.Length);

        engine.Scene.BeginBatch();
        SceneObject tall = engine.Scene.CreateObject("Tall");
        Mannequin mannequin = tall.AddComponent<Mannequin>();
        mannequin.Height = HumanSkeleton.ReferenceHeight * 1.2f;
        engine.Scene.EndBatch();
        SkinnedMeshRenderer big = tall.GetComponent<SkinnedMeshRenderer>()!;
        SkinnedMeshRenderer normal = Character(engine, MannequinVariant.Player).GetComponent<SkinnedMeshRenderer>()!;
        // The taller character uses the very same mesh, so its height cannot come from the
        // vertices and has to come through the skin matrices. Its variant is left at the default,
        // which gives the same body as Player.
        Assert.Same(normal.Mesh, big.Mesh);
        // The highest skinned vertex stands for the height. The ratio comes to 1.2 only because
        // both characters are measured up from y = 0.
        float Top(SkinnedMeshRenderer r) => Enumerable.Range(0, r.Mesh!.Vertices.Length).Max(i => Skinned(r, i).Y);
        Assert.Equal(1.2f, Top(big) / Top(normal), 2);
    }

    [Fact]
    public void A_level_load_keeps_the_upload_of_a_body_the_new_level_still_draws()
    {
        using GameEngine engine = Engine();
        engine.LoadLevelNow("test-room");
        Mesh body = Character(engine, MannequinVariant.Player).GetComponent<SkinnedMeshRenderer>()!.Mesh!;
        engine.LoadLevelNow("test-room");
        // Nothing in the freshly loaded scene draws the body and it is no registered asset, so it
        // counts as stale at this point.
        Assert.Contains(body, new MeshRetention().Stale([body], engine.Assets, engine.Scene.Rendering));
        Character(engine, MannequinVariant.Player);
        // The new character was given the same mesh instance, and drawing it through a skinned
        // renderer is enough to keep it.
        Assert.Empty(new MeshRetention().Stale([body], engine.Assets, engine.Scene.Rendering));
    }
}
