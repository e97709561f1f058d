// The navigation service: the walkable area of the loaded scene and the queries agents and game code make on it.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Walkable area of the current scene, baked from its static solids when the scene loads, and path
/// queries on it. Positions are world space in metres; a point on the area is a standing (foot) point.
/// Main thread only; queries allocate nothing once their output lists have grown.
/// </summary>
public interface INavigation
{
    /// <summary>Agent size and grid resolution used by the next bake. Changing it does not re-bake.</summary>
    NavBakeSettings Settings { get; }

    /// <summary>The walkable area in use; empty until a bake.</summary>
    NavGrid Grid { get; }

    /// <summary>Replaces the walkable area with one baked from <paramref name="input"/>. Agents keep their
    /// places when those are still walkable and drop their paths. Costs milliseconds: call at load, not per frame.</summary>
    void Bake(NavBakeInput input);

    /// <summary>Fills <paramref name="corners"/> (cleared first) with the turning points of a shortest walkable
    /// route from <paramref name="from"/> to <paramref name="to"/>, ending at <paramref name="to"/> snapped onto
    /// the area. False, with the list empty, when either end is off the area or no route joins them. Asking changes no
    /// agent's route or its timing, so a caller outside the simulation (the bot) leaves a replay as it was.</summary>
    bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners);

    /// <summary>The point of the walkable area nearest to <paramref name="point"/> within
    /// <paramref name="maxDistance"/> metres (across and up or down); false when there is none.</summary>
    bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onArea);

    /// <summary>True when <paramref name="point"/> lies on the walkable area, within
    /// <see cref="NavBakeSettings.SnapDistance"/> of its surface.</summary>
    bool IsWalkable(Vector3 point);

    /// <summary>Routes planned from scratch so far (by agents and <see cref="FindPath"/>); a destination that
    /// only moved a little patches the route it has instead.</summary>
    long Plans { get; }
}
