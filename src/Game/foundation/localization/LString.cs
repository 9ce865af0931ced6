/// <summary>Loaders of the text tables; the key constants live beside them.</summary>
public static partial class LString
{
    public static void Load_ScriptText() => LocalizedDict.Ins.Load("ScriptText");

    public static void Load_UIPrefabText() => LocalizedDict.Ins.Load("UIPrefabText");

    public static void Load_TovanText() => LocalizedDict.Ins.Load("TovanText");
}
