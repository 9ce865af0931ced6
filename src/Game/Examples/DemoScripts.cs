using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

// Scripts of the demonstration scene of the animal models, and small development aids.

/// <summary>Cycles the renderer on its object through a list of materials.</summary>
public sealed class ChangeShader : Component
{
    public Material[] material = [];
    [NotCloned] MeshRenderer? rend;
    int MatValue;

    public int Current => MatValue;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is null)
        {
            Log.Error($"ChangeShader on {Name}: no renderer on this object");
            return;
        }
        rend.Enabled = true;
        if (material.Length == 0)
        {
            Log.Error($"ChangeShader on {Name}: no materials to show");
            return;
        }
        rend.Material = material[0];
    }

    public void ChangeShaderButtonClicked()
    {
        Log.Info("Change mat");
        if (material.Length == 0 || !Alive(rend)) return;
        MatValue = MatValue + 1 >= material.Length ? 0 : MatValue + 1;
        rend!.Material = material[MatValue];
    }
}

/// <summary>
/// Steps through the blend shapes of its model: each call fades the current shape out and the next one in,
/// <see cref="blendSpeed"/> weight points per frame.
/// </summary>
public sealed class ChangeBlendShape : Component
{
    int blendShapeCount;
    [NotCloned] BlendShapes? skinnedMeshRenderer;
    [NotCloned] MeshData? skinnedMesh;
    float blendCounter;
    public float blendSpeed = 10f;
    bool blendFinished = true;
    int CurrentBlend;
    float PreviosBlendCounter;
    // the shape the last change left, which fades out
    int _leftBlend;

    public int Current => CurrentBlend;
    public bool Finished => blendFinished;
    public MeshData? SharedMesh => skinnedMesh;

    protected override void Awake()
    {
        skinnedMeshRenderer = GetComponent<BlendShapes>();
        skinnedMesh = skinnedMeshRenderer?.BaseMesh;
    }

    protected override void Start()
    {
        blendShapeCount = skinnedMeshRenderer?.BlendShapeCount ?? 0;
        if (blendShapeCount == 0) Log.Error($"ChangeBlendShape on {Name}: no blend shapes to change");
    }

    public void ChangeBlend()
    {
        if (blendShapeCount == 0 || !Alive(skinnedMeshRenderer)) return;
        PreviosBlendCounter = skinnedMeshRenderer!.GetBlendShapeWeight(CurrentBlend);
        skinnedMeshRenderer.SetBlendShapeWeight(CurrentBlend, 0);
        blendCounter = 0;
        blendFinished = false;
        _leftBlend = CurrentBlend;
        CurrentBlend = CurrentBlend < blendShapeCount - 1 ? CurrentBlend + 1 : 0;
    }

    protected override void Update()
    {
        if (blendFinished || !Alive(skinnedMeshRenderer)) return;
        if (PreviosBlendCounter > 0)
        {
            PreviosBlendCounter -= blendSpeed;
            skinnedMeshRenderer!.SetBlendShapeWeight(_leftBlend, PreviosBlendCounter);
        }
        if (blendCounter < BlendShapes.MaxWeight)
        {
            skinnedMeshRenderer!.SetBlendShapeWeight(CurrentBlend, blendCounter);
            blendCounter += blendSpeed;
        }
        else blendFinished = true;
    }
}

/// <summary>Shows the next animation name on the first text among its children.</summary>
public sealed class ChangeButtonText : Component
{
    public int ValuetoGet;
    public string[] AnimationNames = [];
    public string AnimationSelected = "";

    protected override void Start()
    {
        if (AnimationNames.Length == 0)
        {
            Log.Error($"ChangeButtonText on {Name}: no animation names");
            return;
        }
        AnimationSelected = AnimationNames[0];
    }

    public void ChangeText()
    {
        if (AnimationNames.Length == 0) return;
        if (ValuetoGet >= AnimationNames.Length || ValuetoGet < 0) ValuetoGet = 0;
        if (GetComponentInChildren<Text>() is { } text) text.Content = AnimationNames[ValuetoGet];
        ValuetoGet = ValuetoGet + 1 >= AnimationNames.Length ? 0 : ValuetoGet + 1;
    }
}

/// <summary>Development aid: a call with output arguments at start, and nothing else.</summary>
public sealed class Test : Component
{
    protected override void Start() => func(out _, out _, out _);

    public static void func(out string s, out int[] b, out int a)
    {
        s = "sss";
        b = new int[5];
        a = 3;
    }
}

/// <summary>Development aid: ten random finds for the illustrated collection.</summary>
public sealed class TestFunction : Component
{
    public void TujianAddRandom()
    {
        var store = DataStorage.Ins;
        if (store is null)
        {
            Log.Error("TestFunction: no save store in the scene");
            return;
        }
        for (var i = 0; i < 10; i++) store.AddTujianTimesRandom();
    }
}

/// <summary>Development aid: logs each click on its interface element.</summary>
public sealed class TestImgClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Log.Info("Click test");
}
