using AnimalPark.Engine;

// Writes consistent states to a preferences file as fast as it can until it is killed.
// Every state n holds: "n" = n, "text" = n repeated, "half" = n / 2 as a float.
var store = new PrefsStore(args[0]);
var n = store.GetInt("n", 0);
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    n++;
    store.SetInt("n", n);
    store.SetString("text", string.Concat(Enumerable.Repeat(n.ToString(), 50)));
    store.SetFloat("half", n / 2f);
    store.Save();
}
