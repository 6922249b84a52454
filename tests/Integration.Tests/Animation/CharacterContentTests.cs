/*
 * Checks the shipped animation files and the characters built in code against each other.
 * ContentRoot finds the content folder and Catalog registers the clips, and the controller tests
 * load JSON from the one against the other. The clip test plays single clips on an
 * AnimationFixture and measures the ankles, while the mannequin test builds a character in a full
 * engine and measures its skinned mesh. AnimationSampleTests uses ContentRoot as well.
 */
using System.Numerics;
using Emberfall.Content.Animation;
using Emberfall.Content.Characters;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Animation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Animation;

public class CharacterContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a content folder with an animation folder
    /// inside it turns up. A content folder without one is passed over, and reaching the drive root
    /// throws.
    /// </summary>
    internal static string ContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "animation"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/animation folder above the test binaries");
    }

    /// <summary>
    /// Gives a fresh registry on each call, so nothing a test does to it reaches another test.
    /// </summary>
    static AssetRegistry Catalog()
    {
        var assets = new AssetRegistry();
        CharacterCatalog.Register(assets);
        return assets;
    }

    /// <summary>
    /// Makes one case per JSON file in the folder, so a new controller is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Controllers()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(ContentRoot(), "animation"), "*.json")) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_game_controller_loads_against_the_registered_clips(string name)
    {
        string path = Path.Combine(ContentRoot(), "animation", name + ".json");
        AnimatorController controller = AnimatorControllerFile.Load($"content/animation/{name}.json", File.ReadAllText(path), Catalog());
        // The name inside the loaded controller has to match the file name without its extension.
        Assert.Equal(name, controller.Name);
    }

    [Fact]
    public void The_player_controller_offers_every_parameter_the_player_drives()
    {
        string path = Path.Combine(ContentRoot(), "animation", "player.json");
        AnimatorController c = AnimatorControllerFile.Load("player.json", File.ReadAllText(path), Catalog());
        (string Name, AnimatorParameterType Type)[] expected =
        [
            ("vertical", AnimatorParameterType.Float), ("horizontal", AnimatorParameterType.Float), ("velocity", AnimatorParameterType.Float),
            ("bodyrotation", AnimatorParameterType.Float), ("armed", AnimatorParameterType.Bool), ("crouched", AnimatorParameterType.Bool),
            ("isgrounded", AnimatorParameterType.Bool), ("jumping", AnimatorParameterType.Bool), ("running", AnimatorParameterType.Bool),
            ("driving", AnimatorParameterType.Bool), ("die", AnimatorParameterType.Trigger), ("roll", AnimatorParameterType.Trigger),
            ("reload", AnimatorParameterType.Trigger), ("punch", AnimatorParameterType.Trigger),
        ];
        foreach (var (name, type) in expected)
        {
            // A missing parameter gives a negative index, so the name is asserted first and shown
            // on failure, before the index is used to read the type.
            int i = c.FindParameter(name);
            Assert.True(i >= 0, name);
            Assert.Equal(type, c.ParameterType(i));
        }
        // Layers are checked by index as well as by name: Armed must stay second, and the IK pass
        // must stay on the first.
        Assert.Equal("Armed", c.Layers[1].Name);
        Assert.True(c.Layers[0].IKPass);
    }

    // Clips in which the character stands, walks or runs on the ground.
    [Theory]
    [InlineData("player/idle", 0.03f)]
    [InlineData("player/walk", 0.03f)]
    [InlineData("player/crouch idle", 0.03f)]
    [InlineData("player/crouch walk", 0.03f)]
    [InlineData("player/armed walk right", 0.03f)]
    [InlineData("zombie/walk", 0.03f)]
    [InlineData("zombie/attack", 0.03f)]
    [InlineData("soldier/walk", 0.03f)]
    [InlineData("gunman/shoot", 0.03f)]
    public void Grounded_clips_keep_a_foot_on_the_ground(string clipName, float tolerance)
    {
        using var f = new AnimationFixture();
        AnimationClip clip = Catalog().Get<AnimationClip>(clipName)!;
        var c = new AnimatorController("one clip");
        // With a single state and no transitions, nothing but this clip poses the skeleton.
        c.AddLayer("Base").AddState("Play", clip);
        f.Animator.RuntimeController = c;
        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of a thirtieth of the clip cover its length once, however long it is.
            f.Step(1, clip.Length / 30f);
            // Taking the lower ankle lets the other foot lift in a stride; the check fails when
            // both leave the ground or one sinks into it.
            float lowest = MathF.Min(f.Bone(HumanBone.LeftFoot).Position.Y, f.Bone(HumanBone.RightFoot).Position.Y);
            // The ankle sits above the sole, so the reference is its height in the standing pose
            // and not zero.
            Assert.True(MathF.Abs(lowest - KeyPose.StandingAnkle().Y) < tolerance, $"{clipName} at {i}/30: lowest ankle at {lowest:0.000}");
        }
    }

    [Theory]
    [InlineData(MannequinVariant.Player)]
    [InlineData(MannequinVariant.Zombie)]
    [InlineData(MannequinVariant.Soldier)]
    [InlineData(MannequinVariant.Gunman)]
    [InlineData(MannequinVariant.Ambush)]
    public void A_mannequin_builds_its_bones_and_parts_about_the_height_of_a_person(MannequinVariant variant)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent);
        engine.Scene.BeginBatch(); // fields first, then activation, as a level load does
        SceneObject character = engine.Scene.CreateObject("Character");
        character.AddComponent<Mannequin>().Variant = variant;
        Animator animator = character.AddComponent<Animator>();
        engine.Scene.EndBatch();
        // Covers the whole enum, so a bone added to HumanBone without a place in the mannequin
        // fails here.
        foreach (HumanBone bone in Enum.GetValues<HumanBone>()) Assert.NotNull(animator.GetBoneTransform(bone));

        // The body is one skinned mesh: each vertex placed by the bone it rides on.
        SkinnedMeshRenderer renderer = Assert.Single(character.GetComponentsInChildren<SkinnedMeshRenderer>());
        Mesh mesh = renderer.Mesh!;
        Assert.False(mesh.IsDegenerate());
        // One index per vertex: each vertex follows a single bone, which is why the loop below
        // needs no weights.
        Assert.Equal(mesh.Vertices.Length, mesh.BoneIndices.Length);
        float top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // The stored vertices are moved by their bone's skin matrix first, so the height
            // measured is that of the posed body and not of the raw mesh data.
            float y = Vector3.Transform(mesh.Vertices[i], renderer.SkinMatrix(mesh.BoneIndices[i])).Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
        Assert.InRange(top - bottom, 1.72f, 1.9f);
        // The soles must rest within 2 cm of the ground; the height alone would also pass for a
        // floating body.
        Assert.InRange(bottom, -0.02f, 0.02f);
        // Looks are registered in lower case, so Player becomes mannequin/look/player.
        string look = "mannequin/look/" + variant.ToString().ToLowerInvariant();
        Assert.Contains(engine.Assets.Get<MannequinLook>(look)!.Shirt, renderer.Materials);

        // A copy of a built character keeps the one skeleton it has.
        character.GetComponent<Mannequin>()!.Build();
        Assert.Single(character.Transform.Children, c => c.SceneObject.Name == "Hips");
    }
}
