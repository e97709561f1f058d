// A state machine file with a fault is refused at load with the machine, the line and the problem.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Content;
using Xunit;

namespace Hollowfield.Tests.Platform.Animation;

/// <summary>
/// Feeds faulty state machines to the content library and checks how they are refused. A row of
/// Faults pairs a machine's JSON with a fragment of the message it must cause. The theory wraps
/// that JSON as the asset "broken", asks for it, and checks the asset's name, the problem and the
/// line number.
/// </summary>
public class AnimatorContentTests
{
    private const string Clip = """{ "name": "c", "length": 1 }""";

    /// <summary>
    /// A new row should carry one fault only, or another check may answer first: the transition
    /// from "T" has an exitTime, so the rule asking for a condition or an exitTime is already met.
    /// The first row needs a $$ literal to fill in Clip while single braces stay JSON.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { $$"""{ "states": [ { "name": "S", "clip": "nope" } ], "clips": [ {{Clip}} ] }""", "plays clip \"nope\", which is not in this animator" },
        { """{ "defaultState": "X", "states": [ { "name": "S" } ] }""", "defaultState \"X\" is not a state" },
        { """{ "states": [ { "name": "S" }, { "name": "S" } ] }""", "two states are named \"S\"" },
        { """{ "states": [ { "name": "S" } ], "transitions": [ { "from": "S", "to": "S", "when": ["Run"] } ] }""", "condition \"Run\" names no parameter" },
        { """{ "triggers": ["Hit"], "states": [ { "name": "S" } ], "transitions": [ { "from": "Any", "to": "S", "when": ["!Hit"] } ] }""", "trigger \"Hit\" cannot be negated" },
        { """{ "states": [ { "name": "S" } ], "transitions": [ { "from": "S", "to": "S" } ] }""", "needs a condition or an exitTime" },
        { """{ "states": [ { "name": "S" } ], "transitions": [ { "from": "T", "to": "S", "exitTime": 1 } ] }""", "transition source \"T\" is not a state" },
        { """{ "states": [ { "name": "S", "clip": "c" } ], "clips": [ { "name": "c", "tracks": [ { "path": "A", "position": [[0.5, 0, 0, 0], [0.2, 1, 1, 1]] } ] } ] }""", "must go forward in time" },
        { """{ "states": [ { "name": "S", "clip": "c" } ], "clips": [ { "name": "c", "length": 1, "events": [ { "time": 2, "op": "Hit" } ] } ] }""", "lies past the clip's length" },
        { """{ "states": [ { "name": "S", "clip": "c" } ], "clips": [ { "name": "c", "length": 1, "events": [ { "time": 0, "op": "Hit", "intArg": 1, "boolArg": true } ] } ] }""", "one argument, not two" },
        { """{ "states": [ { "name": "S", "clip": "c" } ], "clips": [ { "name": "c" } ] }""", "needs a length above 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyMachinesAreRefusedWithTheirProblem(string machine, string problem)
    {
        var lib = AnimatorFixture.Library($$"""
            {
              "broken": {{machine}}
            }
            """);
        // The text was added before this call, so the fault has to surface when the machine is
        // asked for, not when the library takes the text in.
        var ex = Assert.Throws<ContentException>(() => lib.GetAsset<AnimatorController>("broken"));
        Assert.Contains("animator \"broken\"", ex.Message);
        Assert.Contains(problem, ex.Message);
        Assert.Equal(2, ex.Line);
    }
}
