/*
 * Checks where assets come from: the download folder, built-in resources, streaming assets and the
 * saved web assets. UResources looks up the path as given, while LResources tries the path under
 * the current language first and then the plain one. ResManager is the shared instance behind
 * both; it holds the object cache, the queues of waiting callers and the listing of the download
 * folder. A file written there therefore counts only after ReadDownloadDir. Asynchronous tests
 * step the engine until the callbacks arrive.
 */
using AnimalPark.Engine;
using VeyPlugin.Localization;
using VeyPlugin.UI;
using VeyPlugin.Update;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.AssetLoading;

public class ResourceLoadingTests
{
    /// <summary>
    /// The download folder is flat, so the bundle for this path is a file named UI_!_SampleBoard,
    /// with the slash replaced.
    /// </summary>
    const string Board = "UI/SampleBoard";

    /// <summary>
    /// A bundle is a zip whose entry name without its extension is the asset name. The bundle's
    /// file name is chosen separately, so a bundle can exist for a path and still lack the asset.
    /// </summary>
    static byte[] BundleWith(string asset, string text) => HeadlessGame.Zip((asset + ".txt", text));

    /// <summary>
    /// Gives null both for null and for an object of another type.
    /// </summary>
    static string? TextOf(object? o) => (o as TextAsset)?.Text;

    [Theory]
    // zh built-in, zh bundle, plain built-in, plain bundle => what a language-first load of UI/SampleBoard gives
    [InlineData(true, "none", true, "none", "zh built-in")]
    [InlineData(true, "with", true, "none", "zh bundle")]
    [InlineData(true, "without", true, "none", "plain built-in")] // the zh built-in is shadowed by its bundle
    [InlineData(false, "none", true, "none", "plain built-in")]
    [InlineData(true, "without", true, "with", "plain bundle")]
    [InlineData(false, "none", true, "without", null)]
    [InlineData(true, "without", true, "without", null)]
    public void Language_first_loads_try_cache_bundle_then_built_in_for_each_path(
        bool zhBuiltIn, string zhBundle, bool plainBuiltIn, string plainBundle, string? expected)
    {
        using var game = new HeadlessGame();
        if (zhBuiltIn) game.WriteResource("zh/UI/SampleBoard.txt", "zh built-in");
        if (plainBuiltIn) game.WriteResource("UI/SampleBoard.txt", "plain built-in");
        // The value without still writes a bundle, but with an entry named Other. Its presence
        // alone hides the built-in asset of the same path, and the search goes on to the plain
        // path. If the plain bundle lacks the asset as well, the result is null even though both
        // built-in files exist.
        if (zhBundle != "none") game.WriteDownload("zh_!_UI_!_SampleBoard", BundleWith(zhBundle == "with" ? "SampleBoard" : "Other", "zh bundle"));
        if (plainBundle != "none") game.WriteDownload("UI_!_SampleBoard", BundleWith(plainBundle == "with" ? "SampleBoard" : "Other", "plain bundle"));
        ResManager.Ins.ReadDownloadDir();
        Loc.Init(LanguageEnum.zh);

        Assert.Equal(expected, LResources.Load<TextAsset>(Board)?.Text);
    }

    [Fact]
    public void The_first_use_creates_the_download_folder_and_loads_fall_through()
    {
        using var game = new HeadlessGame();
        game.WriteResource("UI/SampleBoard.txt", "built-in");
        // Asking for the folder's name does not create it; the first load does.
        Assert.False(Directory.Exists(ResManager.FullDownloadDir));
        Assert.Equal("built-in", TextOf(UResources.Load(Board)));
        Assert.True(Directory.Exists(ResManager.FullDownloadDir));
        Assert.EndsWith("/Update/", ResManager.FullDownloadDir);
        Assert.Equal(ResManager.ObjectName, ResManager.Ins.SceneObject.Name);
        Assert.Same(ResManager.Ins, ResManager.Ins);
        Assert.Empty(ResManager.Ins.CachedObjects); // built-in objects are the engine's to cache
        Assert.Null(UResources.Load("UI/Nothing"));
    }

    [Fact]
    public void Bundle_objects_are_cached_by_path_until_a_scene_load_and_a_frame()
    {
        using var game = new HeadlessGame();
        // The entry is in lower case while the path says SampleBoard: asset names in a bundle
        // match regardless of case.
        var file = game.WriteDownload("UI_!_SampleBoard", BundleWith("sampleboard", "v1"));
        ResManager.Ins.ReadDownloadDir();
        var first = UResources.Load<TextAsset>(Board);
        Assert.Equal("v1", first?.Text);

        // The cache answers before the folder: a changed file is not seen yet, and a path has one type.
        File.WriteAllBytes(file, BundleWith("SampleBoard", "v2"));
        Assert.Same(first, UResources.Load<TextAsset>(Board));
        // The cache is keyed by path alone, so asking for another type finds the cached text asset
        // and fails on the cast.
        Assert.Throws<InvalidCastException>(() => UResources.Load<VeyUI.Atlas>(Board));

        Scenes.Register("Next", () => { });
        Scenes.LoadNow("Next");
        // The cache outlives the scene load itself and is emptied in the next frame, which the
        // step below runs.
        Assert.Same(first, UResources.Load<TextAsset>(Board));
        game.Step();
        Assert.Empty(ResManager.Ins.CachedObjects);
        // The folder is not read again: the listing still knows the name, and the bytes are taken
        // afresh from disk.
        Assert.Equal("v2", UResources.Load<TextAsset>(Board)?.Text);
        Assert.Same(ResManager.Ins, ResManager.Ins.SceneObject.GetComponent<ResManager>()); // survived the load
    }

    [Fact]
    public void Concurrent_async_loads_of_a_path_share_one_load_and_call_back_in_order()
    {
        using var game = new HeadlessGame();
        game.WriteDownload("UI_!_SampleBoard", BundleWith("SampleBoard", "bundle"));
        ResManager.Ins.ReadDownloadDir();
        var calls = new List<(int who, object? asset)>();
        UResources.LoadAsync<TextAsset>(Board, a => calls.Add((1, a)));
        // Finds a load of this path under way and joins its queue instead of starting another.
        UResources.LoadAsync<TextAsset>(Board, a => calls.Add((2, a)));
        Assert.Equal(2, ResManager.Ins.AsyncLoadingQueue[Board].Count);
        Assert.Empty(calls);

        game.StepUntil(() => calls.Count == 2);
        Assert.Equal([1, 2], calls.Select(c => c.who));
        Assert.Equal("bundle", TextOf(calls[0].asset));
        Assert.Same(calls[0].asset, calls[1].asset); // one load, one object
        Assert.Empty(ResManager.Ins.AsyncLoadingQueue);

        // Now cached: the answer comes before the call returns.
        object? third = null;
        // A cached object is handed over inside the call, so callers must be ready for a callback
        // before LoadAsync returns.
        UResources.LoadAsync(Board, a => third = a);
        Assert.Same(calls[0].asset, third);
    }

    [Fact]
    public void Async_loads_fall_back_to_the_plain_path_and_a_failing_caller_does_not_stop_the_others()
    {
        using var game = new HeadlessGame();
        game.WriteResource("UI/SampleBoard.txt", "plain");
        Loc.Init(LanguageEnum.en);
        object? got = null;
        var second = false;
        // This callback runs first and throws; the next caller in the same queue must still get
        // its answer.
        UResources.LoadAsync(Board, _ => throw new InvalidOperationException("caller bug"));
        UResources.LoadAsync(Board, _ => second = true);
        // There is no en version, so this load misses once and then goes on to the plain path.
        LResources.LoadAsync<TextAsset>(Board, a => got = a);
        game.StepUntil(() => got is not null && second);
        Assert.Equal("plain", TextOf(got));
        Assert.Empty(ResManager.Ins.CachedObjects);
    }

    [Fact]
    public void A_folder_read_during_an_async_load_drops_its_callers()
    {
        using var game = new HeadlessGame();
        game.WriteDownload("UI_!_SampleBoard", BundleWith("SampleBoard", "bundle"));
        ResManager.Ins.ReadDownloadDir();
        var called = false;
        UResources.LoadAsync(Board, _ => called = true);
        // Reading the folder again discards the queue, so the waiting caller gets no callback at
        // all, not even one with null.
        ResManager.Ins.ReadDownloadDir();
        game.Step(10);
        // Gives the background load time to finish between the two rounds of frames; otherwise the
        // checks below could pass merely by being early.
        Thread.Sleep(50);
        game.Step(10);
        Assert.False(called);
        // The late result is not cached either, as it belongs to the earlier listing.
        Assert.Empty(ResManager.Ins.CachedObjects);
    }

    [Fact]
    public void Streaming_assets_are_read_at_once_with_a_downloaded_copy_first()
    {
        using var game = new HeadlessGame();
        File.WriteAllText(Path.Combine(game.StreamingFolder, "language.txt"), "shipped");
        File.WriteAllText(Path.Combine(game.StreamingFolder, "info.txt"), "plain info");
        Assert.Equal("shipped", UResources.LoadStreamingAsset("language.txt").Text);

        // Saved without an extension, since downloads are looked up by the bare name: both
        // language.txt and data/language.json lead to language.
        game.WriteDownload("language", "downloaded"u8.ToArray());
        ResManager.Ins.ReadDownloadDir();
        var read = UResources.LoadStreamingAsset("language.txt");
        // No frame is stepped here; the synchronous read is complete when it returns.
        Assert.True(read.IsDone);
        Assert.Equal("downloaded", read.Text);
        Assert.Equal("downloaded", UResources.LoadStreamingAsset("data/language.json").Text); // the key is the bare name
        Assert.StartsWith("file://", ResManager.Ins.GetUpdatedStreamingAssetPath("info.txt"));

        // A missing file is reported through Error and not by an exception.
        Assert.False(string.IsNullOrEmpty(UResources.LoadStreamingAsset("none.txt").Error));
        Loc.Init(LanguageEnum.zh);
        // No zh copy exists, so the plain file answers.
        Assert.Equal("plain info", LResources.LoadStreamingAsset("info.txt").Text);
        WebRequest? async = null;
        LResources.LoadStreamingAssetAsync("info.txt", r => async = r);
        game.StepUntil(() => async is not null);
        Assert.Equal("plain info", async!.Text);
    }

    [Fact]
    public void Downloaded_files_are_found_by_exact_plain_name_only()
    {
        using var game = new HeadlessGame();
        game.WriteDownload(".patchIndex", "index"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(ResManager.FullDownloadDir, "sub"));
        game.WriteDownload("sub/inner", "x"u8.ToArray());
        ResManager.Ins.ReadDownloadDir();
        Loc.Init(LanguageEnum.zh);
        Assert.NotNull(UResources.ReqFile(".patchIndex"));
        // No zh copy was written, so the language-first lookup falls back to the plain name.
        Assert.NotNull(LResources.ReqFile(".patchIndex"));
        Assert.Null(UResources.ReqFile("inner")); // the folder is flat
        Assert.Null(UResources.ReqFile("sub/inner"));
        // This path leads back to a file that is listed, yet gives null: a request has to be a
        // plain name, wherever its path would end up.
        Assert.Null(UResources.ReqFile("../Update/.patchIndex"));
    }

    /// <summary>
    /// A leading dot is allowed, but the names . and .., the empty name and anything with a slash
    /// or backslash are refused.
    /// </summary>
    [Theory]
    [InlineData("UI_!_SampleBoard", true)]
    [InlineData(".patchIndex", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_plain_file_names_count_as_downloads(string name, bool ok) =>
        Assert.Equal(ok, ResManager.IsPlainFileName(name));

    [Fact]
    public void Bundle_entries_that_name_a_path_are_refused_and_junk_is_no_bundle()
    {
        using var game = new HeadlessGame();
        // Refusal is per entry: the two with a folder in their name cannot be loaded, while
        // Fine.json from the same zip still can.
        var bundle = AssetBundle.LoadFromMemory(HeadlessGame.Zip(
            ("../SampleBoard.txt", "climb"), ("sub/SampleBoard.txt", "nested"), ("Fine.json", "ok")));
        Assert.NotNull(bundle);
        Assert.Null(bundle!.LoadAsset("SampleBoard", typeof(TextAsset)));
        Assert.Equal("ok", TextOf(bundle.LoadAsset("fine", typeof(object))));
        Assert.Equal(1, game.Count(LogLevel.Error, "bundle entry refused: ../SampleBoard.txt"));
        bundle.Unload();
        // After Unload a lookup gives null and does not throw.
        Assert.Null(bundle.LoadAsset("Fine", typeof(TextAsset)));

        Assert.Null(AssetBundle.LoadFromMemory("not a zip"u8.ToArray()));
        game.WriteDownload("UI_!_SampleBoard", "not a zip"u8.ToArray());
        ResManager.Ins.ReadDownloadDir();
        // The broken bundle is listed and no built-in asset exists, so the load ends in null
        // without an exception.
        Assert.Null(UResources.Load(Board));
    }

    [Fact]
    public void Downloaded_scenes_are_opened_once_and_answer_every_waiting_caller()
    {
        using var game = new HeadlessGame();
        game.WriteDownload("Game", HeadlessGame.Zip(("Game.scene", "{}")));
        game.WriteDownload("Other", HeadlessGame.Zip(("Else.scene", "{}")));
        ResManager.Ins.ReadDownloadDir();
        Scenes.Register("Loading", () => { });

        // A scene registered with the engine is available without any bundle.
        Assert.True(UResources.ReqScene("Loading"));
        // The file is named Other but holds just the scene Else, so the name of the bundle is not
        // enough. It is not kept in the cache either.
        Assert.False(UResources.ReqScene("Other"));
        Assert.Empty(ResManager.Ins.CachedSceneBundles);

        var answers = new List<string>();
        UResources.ReqSceneAsync("Game", ok => answers.Add("a" + ok));
        // Joins the request already waiting for Game; both are answered in the order they asked.
        UResources.ReqSceneAsync("Game", ok => answers.Add("b" + ok));
        game.StepUntil(() => answers.Count == 2);
        Assert.Equal(["aTrue", "bTrue"], answers);
        Assert.True(ResManager.Ins.CachedSceneBundles.ContainsKey("Game"));
        UResources.ReqSceneAsync("Game", ok => answers.Add("c" + ok));
        Assert.Equal("cTrue", answers[^1]); // cached: answered at once
        Assert.True(UResources.ReqScene("Game"));
    }

    [Fact]
    public void The_web_asset_cache_file_name_is_stable_across_runs()
    {
        // A fixed value: a per-process string hash would differ in every run.
        Assert.Equal(-898911246, ResManager.StableHash("https://ads.example/pic/1.png"));
        // The hash is appended straight to the given folder text. The dash is its minus sign, not
        // a separator.
        Assert.Equal("/x/ADImages/7-898911246", ResManager.CachedAssetPath("/x/ADImages/7", "https://ads.example/pic/1.png"));
        // A folder text that climbs with .. gives null instead of a path.
        Assert.Null(ResManager.CachedAssetPath("/x/ADImages/../../etc/", "u"));
    }

    [Fact]
    public void Web_assets_are_saved_once_served_from_the_cache_and_removed()
    {
        using var game = new HeadlessGame();
        const string url = "https://ads.invalid/pic/1.png";
        // Since the hash follows directly, 7 becomes the start of the file name and the file lands
        // in ADImages itself.
        var dir = Path.Combine(DataPaths.PersistentDataPath, "ADImages") + "/7";
        var src1 = Path.Combine(game.Folder, "one.png");
        var src2 = Path.Combine(game.Folder, "two.png");
        File.WriteAllText(src1, "one");
        File.WriteAllText(src2, "two");
        var www1 = WebRequest.Get(new Uri(src1).AbsoluteUri);
        var www2 = WebRequest.Get(new Uri(src2).AbsoluteUri);
        // Both requests must be complete before SaveAsset is given them.
        www1.WaitForCompletion();
        www2.WaitForCompletion();

        Assert.True(UResources.SaveAsset(dir, url, www1));
        // Reports success because a file for this address is already there, but leaves its content
        // alone; the different text two makes that visible.
        Assert.True(UResources.SaveAsset(dir, url, www2));
        var cached = ResManager.CachedAssetPath(dir, url)!;
        Assert.Equal("one", File.ReadAllText(cached)); // written once
        Assert.Equal("one", UResources.LoadAsset(dir, url).Text);
        WebRequest? later = null;
        UResources.LoadAssetAsync(dir, url, r => later = r);
        game.StepUntil(() => later is not null);
        Assert.Equal("one", later!.Text);

        Assert.True(UResources.RemoveAsset(dir, url));
        Assert.False(File.Exists(cached));
        // Removing a file that is already gone counts as success too.
        Assert.True(UResources.RemoveAsset(dir, url));
        // The folder climbs out with .., so nothing is saved and the answer is false.
        Assert.False(UResources.SaveAsset(dir + "/../..", url, www1));
    }

    /// <summary>
    /// The result is what follows the Resources folder, with the extension cut unless asked for.
    /// Readme has none and stays whole; a path without a Resources folder gives null.
    /// </summary>
    [Theory]
    [InlineData("Project/Art/Resources/UI/Main.png", false, "UI/Main")]
    [InlineData("Project/Art/Resources/UI/Main.png", true, "UI/Main.png")]
    [InlineData("Assets/Resources/Readme", false, "Readme")]
    [InlineData("Project/Art/UI/Main.png", false, null)]
    [InlineData("Main.png", false, null)]
    public void Project_paths_become_resource_paths(string path, bool withExt, string? expected) =>
        Assert.Equal(expected, PathUtil.GetResourcePath(path, withExt));
}
