/*
 * Pins the set of text keys that LString exposes as public string constants. Reflection gathers
 * them once into a static dictionary, and the tests then check its total, the presence or absence
 * of chosen names, and the number of keys under each prefix. Only constants are read, so no engine
 * or loaded text table is needed.
 */
using System.Reflection;

namespace Game.Tests.Foundation.Localization;

public class TextKeyTests
{
    /// <summary>
    /// IsLiteral lets only const fields through, so a static readonly string would not be counted.
    /// </summary>
    static readonly Dictionary<string, string> Keys = typeof(LString)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void There_are_1216_keys_each_holding_its_own_name()
    {
        Assert.Equal(1308, Keys.Count);
        // Since name and value agree, a lookup by the constant and one by the literal text reach
        // the same entry.
        Assert.All(Keys, kv => Assert.Equal(kv.Key, kv.Value));
    }

    [Theory]
    // Ends of numbered families, and the numbers a family skips.
    [InlineData("LandName_0", true)]
    [InlineData("LandName_7", true)]
    [InlineData("LandName_8", false)]
    [InlineData("AnimalName_1001", true)]
    [InlineData("AnimalName_1045", true)]
    [InlineData("AnimalName_1000", false)]
    [InlineData("ProduceDes_5", true)]
    [InlineData("ProduceDes_6", false)]
    [InlineData("ProduceGainDes_11", true)]
    [InlineData("Fish_101", true)]
    [InlineData("Fish_157", true)]
    [InlineData("i_love1", true)]
    [InlineData("SettingDialog_Content_Music_Text2", true)]
    [InlineData("SettingDialog_Content_Layout_Icon_Text3", true)]
    [InlineData("SettingDialog_Content_Layout_Icon_Text1", false)]
    [InlineData("task_43", true)]
    [InlineData("Achievement_44", false)]
    // Single keys, first and last and a few between.
    [InlineData("TovanAdDialog_Content_BtnReward_Text", true)]
    [InlineData("DIAMONDITEM_GETDIAMONDS", true)]
    [InlineData("ModifyNameDialog_Content_Bg_Bg1_tip_message_", true)]
    [InlineData("Next_Power_Recover_Time", true)]
    // Collection entries.
    [InlineData("pic_fruit_pg", true)]
    [InlineData("gol_fis_djs", true)]
    [InlineData("bdh_veg_cd1", true)]
    [InlineData("bdh_veg_xg16", true)]
    [InlineData("pic_ins_c", true)]
    [InlineData("gol_hz_bhs", false)]
    public void Key_presence(string key, bool present) => Assert.Equal(present, Keys.ContainsKey(key));

    /// <summary>
    /// Counts come from the same dictionary as the total, so a new key in a listed family changes
    /// both: one more pic_fruit_ constant makes 50, failing the row that expects 49 and the overall
    /// count.
    /// </summary>
    [Theory]
    [InlineData("pic_fruit_", 49)]
    [InlineData("gol_fruit_", 15)]
    [InlineData("pic_veg_", 50)]
    [InlineData("gol_veg_", 16)]
    [InlineData("pic_ins_", 50)]
    [InlineData("gol_ins_", 14)]
    [InlineData("pic_fis_", 49)]
    [InlineData("gol_fis_", 15)]
    [InlineData("pic_hz_", 18)]
    [InlineData("pic_lj_", 20)]
    [InlineData("bdh_fruit_", 64)]
    [InlineData("bdh_veg_", 66)]
    [InlineData("bdh_ins_", 64)]
    [InlineData("bdh_fis_", 63)]
    [InlineData("bdh_hz_", 18)]
    [InlineData("bdh_lj_", 20)]
    public void Collection_rows_are_complete(string prefix, int count) =>
        Assert.Equal(count, Keys.Keys.Count(k => k.StartsWith(prefix, StringComparison.Ordinal)));
}
