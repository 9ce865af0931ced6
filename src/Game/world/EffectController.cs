using System.Numerics;
using AnimalPark.Engine;

/// <summary>
/// Plays the map's one-shot effects: births, collected hearts, growing land items, land parts rising from the
/// water and the unused time reward. Each effect is a template loaded by its resource path and copied at the top
/// of the scene; it removes itself when it has played and is not tracked.
/// </summary>
public sealed class EffectController : Singleton<EffectController>
{
    public string animalBornEffectPrefab = EffectTemplates.AnimalBorn;
    public string animalHeartEffectPrefab = EffectTemplates.Heart;
    public string landGrowEffectPrefab = EffectTemplates.Grow;
    public string WaterPopEffectPrefab = EffectTemplates.WaterBoiling;
    public const string TimeGetEffectPrefab = EffectTemplates.TimeGet;

    /// <summary>Authored along +Z, the effects stand up with this turn.</summary>
    static readonly Quaternion Upright = MathUtil.Euler(-90f, 0f, 0f);

    public SceneObject? ShowAnimalHeartEffect(Vector3 orginal) => Show(animalHeartEffectPrefab, orginal, Quaternion.Identity);

    public SceneObject? ShowItemGrowEffect(Vector3 orginal) => Show(landGrowEffectPrefab, orginal, Upright);

    public SceneObject? ShowAnimalBornEffect(Vector3 orginal) => Show(animalBornEffectPrefab, orginal, Upright);

    public SceneObject? ShowTimeGetEffect(Vector3 orginal) => Show(TimeGetEffectPrefab, OnGround(orginal), Upright);

    public SceneObject? ShowWaterPopEffect(Vector3 orginal) => Show(WaterPopEffectPrefab, OnGround(orginal), Upright);

    static Vector3 OnGround(Vector3 p) => p with { Y = 0 };

    static SceneObject? Show(string path, Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Error($"[EffectController] {path} not shown: the point {position} is not a real place");
            return null;
        }
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error($"[EffectController] no effect template at {path}");
            return null;
        }
        return SceneObject.Instantiate(template, position, rotation);
    }
}
