using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Walkable areas and agents made in a few words for the navigation tests.</summary>
static class NavScene
{
    /// <summary>A rectangle area from (x0, z0) to (x1, z1) on its own object at the given height.</summary>
    public static NavArea Rect(string name, float x0, float z0, float x1, float z1, float height = 0f)
    {
        var area = new SceneObject(name).AddComponent<NavArea>();
        area.Height = height;
        area.SetRectangle(new Vector2(x0, z0), new Vector2(x1, z1));
        return area;
    }

    /// <summary>An agent placed at a point (enabling puts it on the areas).</summary>
    public static NavAgent Agent(Vector3 at, float speed = 2f)
    {
        var o = new SceneObject("agent");
        o.SetActive(false);
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        o.SetActive(true);
        return agent;
    }

    /// <summary>Every point along the path, at small steps, lies on the areas.</summary>
    public static void StaysOnAreas(NavPath path)
    {
        for (var i = 1; i < path.CornerCount; i++)
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.True(NavMesh.IsOnArea(p), $"path point {p} between corners {i - 1} and {i} is off the areas");
            }
    }
}
