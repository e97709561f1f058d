// A walled shooting range with cover, crates, a ramp, steps and targets, over the shipped player and guns.
namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Builds a fixed place to shoot in and opens the shipped game there. Open hands Add to the harness
/// as its configure step, Add puts the target models, the target template and the scene into the
/// content library, and the harness then starts on the scene at BuildIndex. The three texts lean on
/// one another by name: the scene places RangeTarget, and that template draws target_body and
/// target_head. Tests find objects by the names and paths written in the scene, and some aim at
/// fixed distances, so moving or renaming things here can break them.
/// </summary>
internal static class ShootingRange
{
    /// <summary>Build index of the range: after the shipped scenes.</summary>
    public const int BuildIndex = 3;

    /// <summary>Where the player's guns hang, each under its template's name.</summary>
    public const string Holder = "Player/Camera/GunSway/GunHolder/";

    /// <summary>The shipped game opened on the range with <paramref name="prefs"/>, played by <paramref name="input"/>.</summary>
    public static Hollowfield.Platform.Testing.GameHarness Open(Hollowfield.Platform.Storage.IPreferences prefs, Hollowfield.Platform.Input.ScriptedInput input)
    {
        // Add has to run while the content is being set up, since the scene asked for by
        // BuildIndex exists only once Add has put it in. AddSceneText is given no index, so the
        // constant must agree with the place the range gets behind the shipped scenes; with three
        // of those, at 0 to 2, it is 3. The game assembly is passed along with the content, and
        // the preferences decide which guns are unlocked.
        var h = Hollowfield.Platform.Testing.GameHarness.FromContent(BuildIndex, [Hollowfield.Game.GameAssembly.Assembly], prefs, configure: Add);
        // The input is attached after the world exists, because IVirtualInput is looked up in that
        // world. The caller keeps the same ScriptedInput to press keys with, and owns the returned
        // harness, which it must dispose.
        h.World.Require<Hollowfield.Platform.Input.IVirtualInput>().AddSource(input);
        return h;
    }

    /// <summary>Adds the range to a library that has read the shipped content.</summary>
    public static void Add(Hollowfield.Platform.Content.ContentLibrary library)
    {
        // The target template names its models by the keys inside this text, target_body and
        // target_head, so renaming one means changing both texts.
        library.AddAssetText("models", TargetModels);
        // The scene's "template" entries use this exact name. Each placed target gets its own name
        // and position there, while its turn, its colliders and its health come from the template,
        // so a change to the template reaches all four targets.
        library.AddTemplateText("RangeTarget", Target);
        library.AddSceneText("range", Text);
    }

    /// <summary>
    /// Sizes here must follow the colliders in the target template, or shots would hit where
    /// nothing is drawn. The torso box is 0.6 × 0.9 × 0.25 in both, and the head's height of 0.32
    /// is twice the sphere's radius of 0.16. The post has no collider, so shots pass through it.
    /// The marks sit on the +Z side, each a little prouder than the last: the torso ends at 0.125,
    /// the red plate at 0.135 and the pale one at 0.141. The template's half turn faces them to the
    /// player.
    /// </summary>
    private const string TargetModels = """
        {
          // A shell of a dummy target: torso, head and a post, painted like a range target.
          "target_body": { "parts": [
            { "shape": "Box", "position": [0, 0, 0], "scale": [0.6, 0.9, 0.25], "color": "#C9B58F", "pattern": "Noise", "patternColor": "#A8946E", "patternScale": 6 },
            { "shape": "Box", "position": [0, 0.1, 0.13], "scale": [0.3, 0.3, 0.01], "color": "#B03020" },
            { "shape": "Box", "position": [0, 0.1, 0.136], "scale": [0.14, 0.14, 0.01], "color": "#E8E0D0" },
            { "shape": "Cylinder", "position": [0, -0.85, 0], "scale": [0.08, 0.8, 0.08], "color": "#5B4030" }
          ] },
          "target_head": { "parts": [
            { "shape": "Sphere", "position": [0, 0, 0], "scale": [0.3, 0.32, 0.3], "color": "#C9B58F", "pattern": "Noise", "patternColor": "#A8946E", "patternScale": 10 },
            { "shape": "Box", "position": [0, 0.02, 0.14], "scale": [0.1, 0.1, 0.02], "color": "#B03020" }
          ] }
        }
        """;

    // A body of 100 hit points and a head that doubles every hit on it, both tagged "Enemy".
    private const string Target = """
        { "object": { "name": "Target", "tag": "Enemy", "rotation": [0, 180, 0], "components": [
            { "type": "BoxCollider", "size": [0.6, 0.9, 0.25] },
            { "type": "Health", "totalHealth": 100 },
            { "type": "MeshRenderer", "model": "target_body" } ],
          "children": [
            { "name": "Head", "tag": "Enemy", "position": [0, 0.65, 0], "components": [
                { "type": "SphereCollider", "radius": 0.16 },
                { "type": "Health", "parentRef": {"ref": "Target"}, "damageMultiplyer": 2 },
                { "type": "MeshRenderer", "model": "target_head" } ] }
          ] } }
        """;

    /// <summary>
    /// Positions are centres, so heights go by halves: the floor, 1 thick at y -0.5, has its top at
    /// 0, and a crate of 1 rests on it at 0.5. The walls' inner faces lie at 30, flush with the
    /// floor's edge, and the north and south ones are 62 long to close the corners. The steps' tops
    /// rise by 0.25 to 1, each 0.8 deep and 0.8 on from the last. From the player at z -22, the
    /// lines to Target 1 and Target 2 must stay free of crates, as must the floor four metres
    /// ahead, where the shotgun test aims.
    /// </summary>
    private const string Text = """
        {
          "objects": [
            // Late-afternoon sun and a sky fill.
            { "name": "Sun", "rotation": [48, -35, 0], "components": [ { "type": "Light", "kind": "Directional", "color": "#FFE6C4", "intensity": 1.1 } ] },
            { "name": "Sky", "components": [ { "type": "Light", "kind": "Ambient", "color": "#9FB3C8", "intensity": 0.55, "groundColor": "#4A4036" } ] },
            // The range: a concrete floor walled in on four sides.
            { "name": "Floor", "position": [0, -0.5, 0], "scale": [60, 1, 60], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#77756F", "pattern": "Noise", "patternColor": "#65635E", "patternScale": 0.5 } ] },
            { "name": "Wall North", "position": [0, 2, 30.5], "scale": [62, 5, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8C6A55", "pattern": "Bricks", "patternColor": "#624A3B", "patternScale": 1.5 } ] },
            { "name": "Wall South", "position": [0, 2, -30.5], "scale": [62, 5, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8C6A55", "pattern": "Bricks", "patternColor": "#624A3B", "patternScale": 1.5 } ] },
            { "name": "Wall East", "position": [30.5, 2, 0], "scale": [1, 5, 60], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8C6A55", "pattern": "Bricks", "patternColor": "#624A3B", "patternScale": 1.5 } ] },
            { "name": "Wall West", "position": [-30.5, 2, 0], "scale": [1, 5, 60], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8C6A55", "pattern": "Bricks", "patternColor": "#624A3B", "patternScale": 1.5 } ] },
            // Cover to shoot past, a ramp and a flight of steps.
            { "name": "Cover", "position": [-4, 0.6, 0], "scale": [3, 1.2, 0.4], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#5E5B55", "pattern": "Noise", "patternColor": "#4F4D48", "patternScale": 2 } ] },
            { "name": "Ramp", "position": [9, 0.75, -6], "rotation": [-12, 0, 0], "scale": [3, 0.3, 8], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#6E6A62", "pattern": "Checker", "patternColor": "#5D5A53", "patternScale": 1 } ] },
            { "name": "Step 1", "position": [-10, 0.125, -8.0], "scale": [3, 0.25, 0.8], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#6E6A62", "pattern": "Noise", "patternColor": "#5D5A53", "patternScale": 2 } ] },
            { "name": "Step 2", "position": [-10, 0.25, -7.2], "scale": [3, 0.5, 0.8], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#6E6A62", "pattern": "Noise", "patternColor": "#5D5A53", "patternScale": 2 } ] },
            { "name": "Step 3", "position": [-10, 0.375, -6.4], "scale": [3, 0.75, 0.8], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#6E6A62", "pattern": "Noise", "patternColor": "#5D5A53", "patternScale": 2 } ] },
            { "name": "Step 4", "position": [-10, 0.5, -5.6], "scale": [3, 1, 0.8], "components": [
                { "type": "BoxCollider" },
                { "type": "MeshRenderer", "shape": "Box", "color": "#6E6A62", "pattern": "Noise", "patternColor": "#5D5A53", "patternScale": 2 } ] },
            // Loose crates: walk into them to push them, shoot them for sparks.
            { "name": "Crate 1", "position": [3, 0.5, -14], "scale": [1, 1, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "PhysicsBody", "mass": 3 },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8A6A42", "pattern": "Planks", "patternColor": "#604A2E", "patternScale": 2 } ] },
            { "name": "Crate 2", "position": [4.2, 0.5, -14], "scale": [1, 1, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "PhysicsBody", "mass": 3 },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8A6A42", "pattern": "Planks", "patternColor": "#604A2E", "patternScale": 2 } ] },
            { "name": "Crate 3", "position": [3.6, 0.5, -12.8], "scale": [1, 1, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "PhysicsBody", "mass": 3 },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8A6A42", "pattern": "Planks", "patternColor": "#604A2E", "patternScale": 2 } ] },
            { "name": "Crate 4", "position": [-6, 0.5, -16], "scale": [1, 1, 1], "components": [
                { "type": "BoxCollider" },
                { "type": "PhysicsBody", "mass": 3 },
                { "type": "MeshRenderer", "shape": "Box", "color": "#8A6A42", "pattern": "Planks", "patternColor": "#604A2E", "patternScale": 2 } ] },
            // Targets to shoot at.
            { "template": "RangeTarget", "name": "Target 1", "position": [-2, 1.35, -8] },
            { "template": "RangeTarget", "name": "Target 2", "position": [2, 1.35, 0] },
            { "template": "RangeTarget", "name": "Target 3", "position": [-1, 1.35, 10] },
            { "template": "RangeTarget", "name": "Target 4", "position": [3, 1.35, 22] },
            // The player, facing down the range.
            { "template": "Player", "position": [0, 0.92, -22] },
            // Heads-up display: crosshair and fight feedback, and the gun buttons.
            { "name": "HUD", "components": [ { "type": "Canvas", "referenceResolution": [1280, 720] } ],
              "children": [
                { "template": "PlayerFeedback" },
                { "template": "GunBar" }
              ] }
          ]
        }
        """;
}
