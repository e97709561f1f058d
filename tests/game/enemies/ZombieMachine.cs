// The four-bool zombie machine the inline level fixtures animate their zombies with; no shipped kind uses it.
namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Holds one animation asset as JSON: a machine of five states picked by four bools, whose clips
/// move the single path "Model". The transitions all start from Any, and their conditions exclude
/// one another: Died beats Attacking, then Running, then Walking, and Idle needs all four off.
/// Exactly one therefore matches any setting; Walking and Running together give Run. A new bool has
/// to be negated in the transitions it outranks to keep that. Run plays the walk clip at speed 2,
/// so its 1.2 second cycle takes 0.6. Attack raises AnimAttackPlayer halfway through its one-second
/// loop, and death alone does not loop.
/// </summary>
internal static class ZombieMachine
{
    /// <summary>An animation asset file holding the machine "zombie".</summary>
    public const string Text = """
        {
          // Driven by four bools the zombie sets together; a standing attacker strikes once per attack loop.
          "zombie": {
            "defaultState": "Idle",
            "bools": ["Walking", "Running", "Attacking", "Died"],
            "states": [
              { "name": "Idle", "clip": "idle" }, { "name": "Walk", "clip": "walk" }, { "name": "Run", "clip": "walk", "speed": 2 },
              { "name": "Attack", "clip": "attack" }, { "name": "Death", "clip": "death" }
            ],
            "transitions": [
              { "from": "Any", "to": "Death", "when": ["Died"], "duration": 0.1 },
              { "from": "Any", "to": "Attack", "when": ["Attacking", "!Died"], "duration": 0.1 },
              { "from": "Any", "to": "Run", "when": ["Running", "!Attacking", "!Died"], "duration": 0.15 },
              { "from": "Any", "to": "Walk", "when": ["Walking", "!Running", "!Attacking", "!Died"], "duration": 0.2 },
              { "from": "Any", "to": "Idle", "when": ["!Walking", "!Running", "!Attacking", "!Died"], "duration": 0.25 }
            ],
            "clips": [
              { "name": "idle", "length": 3, "loop": true, "tracks": [
                  { "path": "Model", "rotation": [[0, 0, 0, 0], [1.5, 4, 0, 2], [3, 0, 0, 0]] } ] },
              { "name": "walk", "length": 1.2, "loop": true, "tracks": [
                  { "path": "Model", "position": [[0, 0, 0, 0], [0.3, 0, 0.04, 0], [0.6, 0, 0, 0], [0.9, 0, 0.04, 0], [1.2, 0, 0, 0]],
                                     "rotation": [[0, 6, 0, -4], [0.6, 6, 0, 4], [1.2, 6, 0, -4]] } ] },
              { "name": "attack", "length": 1.0, "loop": true, "events": [ { "time": 0.5, "op": "AnimAttackPlayer" } ], "tracks": [
                  { "path": "Model", "rotation": [[0, 0, 0, 0], [0.4, -15, 0, 0], [0.55, 25, 0, 0], [1, 0, 0, 0]] } ] },
              { "name": "death", "length": 1.2, "tracks": [
                  { "path": "Model", "rotation": [[0, 0, 0, 0], [0.8, -85, 0, 10]], "position": [[0, 0, 0, 0], [0.8, 0, 0.2, -0.4]] } ] }
            ]
          }
        }
        """;
}
