using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class EventDelegateTests
{
    public class Target : Component
    {
        public int Hits;
        public int Sum;
        public int Number = 5;
        public string Label = "twelve";
        public string Text { get; set; } = "12";
        public int Bumps;

        // Not registered: only reachable as a callback given in code.
        public void Bump() => Bumps++;
    }

    public sealed class Derived : Target;

    public sealed class MainBoard : Component
    {
        public void ShowSettingDialog() { }
    }

    public sealed class Holder : Component
    {
        public EventDelegate? Named;
        public EventDelegate? Code;
        public PropertyReference? Property;
    }

    static EventDelegateTests()
    {
        UIMethods.Register<Target>("Hit", t => t.Hits++);
        UIMethods.Register<Target, int>("Add", (t, v) => t.Sum += v);
    }

    static T Make<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void A_named_method_resolves_through_its_type_registration_and_a_missing_one_is_reported_once()
    {
        using var e = new HeadlessEngine();
        var target = Make<Derived>();
        var hit = new EventDelegate(target, "Hit");
        Assert.True(hit.isValid);
        Assert.True(hit.Execute());
        Assert.True(hit.Execute());
        Assert.Equal(2, target.Hits);

        var nope = new EventDelegate(target, "Nope");
        Assert.False(nope.Execute());
        Assert.False(nope.Execute());
        Assert.Equal([$"Could not find method 'Nope' on {typeof(Derived).FullName}"], e.Errors);

        // Changing the name resolves again.
        nope.methodName = "Hit";
        Assert.True(nope.Execute());
        Assert.Equal(3, target.Hits);
    }

    [Fact]
    public void Parameters_read_their_value_at_call_time_and_a_value_that_does_not_fit_is_reported()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var add = new EventDelegate(target, "Add");
        var p = Assert.Single(add.parameters!);
        Assert.Equal(typeof(int), p.expectedType);
        p.obj = target;
        p.field = "Number";
        Assert.True(add.Execute());
        target.Number = 7;
        add.Execute();
        Assert.Equal(12, target.Sum);

        var wrong = new EventDelegate(target, "Add");
        wrong.parameters![0] = new EventDelegate.Parameter(target, "Label");
        Assert.True(wrong.Execute());
        Assert.Equal(12, target.Sum);
        Assert.Equal(
            [$"Error calling {typeof(Target).FullName}.Add: Object of type 'System.String' cannot be converted to type 'System.Int32'.\n  Expected: System.Int32\n  Received: System.String\n"],
            e.Errors);

        // Without a field the parameter is the object itself.
        Assert.Same(target, new EventDelegate.Parameter(target, null).value);
        Assert.Equal("12", new EventDelegate.Parameter(target, "Text").value);
    }

    [Fact]
    public void A_list_runs_every_entry_once_also_when_entries_leave_while_it_runs()
    {
        using var e = new HeadlessEngine();
        var ran = new List<string>();
        var list = new List<EventDelegate?>();
        EventDelegate.Callback a = () => ran.Add("a"), b = () => ran.Add("b"), c = () => ran.Add("c");
        EventDelegate.Add(list, a);
        EventDelegate.Add(list, b, true);
        EventDelegate.Add(list, c);
        EventDelegate.Execute(list);
        EventDelegate.Execute(list);
        Assert.Equal(["a", "b", "c", "a", "c"], ran);
        Assert.Equal(2, list.Count);

        // An entry that removes itself: the next one moves into its slot and still runs.
        ran.Clear();
        EventDelegate? self = null;
        var shrinking = new List<EventDelegate?>();
        self = EventDelegate.Add(shrinking, () => { ran.Add("self"); EventDelegate.Remove(shrinking, self); });
        EventDelegate.Add(shrinking, b);
        shrinking.Add(null);
        EventDelegate.Add(shrinking, c);
        EventDelegate.Execute(shrinking);
        Assert.Equal(["self", "b", "c"], ran);
        Assert.Equal(3, shrinking.Count);
    }

    [Fact]
    public void Equal_entries_are_added_once_and_adding_to_a_missing_list_warns()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var list = new List<EventDelegate?>();
        EventDelegate.Callback cb = target.Bump;
        Assert.Same(EventDelegate.Add(list, cb), EventDelegate.Add(list, cb));
        EventDelegate.Add(list, new EventDelegate(target, "Hit"));
        EventDelegate.Add(list, new EventDelegate(target, "Hit"));
        Assert.Equal(2, list.Count);
        // Two different callbacks given in code are two entries.
        EventDelegate.Add(list, () => { });
        EventDelegate.Add(list, () => { });
        Assert.Equal(4, list.Count);
        Assert.True(EventDelegate.Remove(list, cb));
        Assert.False(EventDelegate.Remove(list, cb));

        Assert.Null(EventDelegate.Add(null, cb));
        EventDelegate.Add(null, new EventDelegate(target, "Hit"));
        Assert.Equal(2, e.Lines.Count(l => l.level == LogLevel.Warning && l.text == "Attempting to add a callback to a list that's null"));
    }

    [Fact]
    public void A_callback_given_in_code_needs_no_registration_and_keeps_working_in_copies()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var entry = new EventDelegate(target.Bump);
        Assert.Equal("Target/Bump", entry.ToString());
        var copies = new List<EventDelegate?>();
        EventDelegate.Add(copies, entry);
        Assert.True(copies[0]!.Execute());
        Assert.True(entry.Execute());
        Assert.Equal(2, target.Bumps);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Entries_describe_themselves()
    {
        using var e = new HeadlessEngine();
        var board = Make<MainBoard>();
        Assert.Equal("MainBoard/ShowSettingDialog", new EventDelegate(board, "ShowSettingDialog").ToString());
        Assert.Equal("MainBoard/ShowSettingDialog", new EventDelegate(board.ShowSettingDialog).ToString());
        Assert.Equal("MainBoard/[delegate]", new EventDelegate(board, "").ToString());
        Assert.Equal("[delegate]", new EventDelegate(static () => { }).ToString());
        Assert.Null(new EventDelegate().ToString());
    }

    [Fact]
    public void A_copied_template_calls_the_copy_of_its_target()
    {
        using var e = new HeadlessEngine();
        var template = Resources.RegisterTemplate("T/Entries", () =>
        {
            var o = UIObject.Create("Entries");
            var t = o.AddComponent<Target>();
            var h = o.AddComponent<Holder>();
            h.Named = new EventDelegate(t, "Hit");
            h.Code = new EventDelegate(t.Bump);
            h.Property = new PropertyReference(t, "Number");
            return o;
        });
        var copy = template.Instantiate();
        var holder = copy.GetComponent<Holder>()!;
        var target = copy.GetComponent<Target>()!;
        holder.Named!.Execute();
        holder.Code!.Execute();
        Assert.Equal(1, target.Hits);
        Assert.Equal(1, target.Bumps);
        Assert.Equal(0, template.Prototype.GetComponent<Target>()!.Bumps);
        Assert.Same(target, holder.Property!.target);
    }

    [Theory]
    [InlineData("12", typeof(int), true, 12)]
    [InlineData(2.5f, typeof(int), true, 2)]
    [InlineData(3.5f, typeof(int), true, 4)]
    [InlineData("x", typeof(int), false, "x")]
    [InlineData("1.5", typeof(float), true, 1.5f)]
    [InlineData(7, typeof(string), true, "7")]
    [InlineData(null, typeof(string), true, "null")]
    [InlineData(null, typeof(int), false, null)]
    [InlineData(7, typeof(object), true, 7)]
    [InlineData(7, typeof(float), false, 7)]
    public void Values_convert_to_a_member_type(object? value, Type to, bool ok, object? result)
    {
        Assert.Equal(ok, PropertyReference.Convert(ref value, value?.GetType() ?? typeof(void), to));
        Assert.Equal(result, value);
    }

    [Fact]
    public void A_property_reference_reads_and_writes_by_name_and_reports_what_it_cannot_convert()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var number = new PropertyReference(target, "Number");
        Assert.Equal(typeof(int), number.GetPropertyType());
        Assert.Equal(5, number.Get());
        Assert.True(number.Set("41"));
        Assert.Equal(41, target.Number);
        Assert.False(number.Set("lots"));
        Assert.Equal(["Unable to convert System.String to System.Int32"], e.Errors);
        Assert.False(number.Set(null));
        Assert.Equal(0, target.Number);

        var text = new PropertyReference(target, "Text");
        Assert.True(text.Set(3));
        Assert.Equal("3", target.Text);
        Assert.True(text.Set(null));
        Assert.Null(target.Text);
        Assert.False(new PropertyReference(target, "Missing").Set(1));

        Assert.Equal("Target.Number", number.ToString());
        Assert.Equal("Target.[property]", PropertyReference.ToString(target, ""));
        Assert.Equal(new PropertyReference(target, "Number"), number);
        Assert.True(new PropertyReference().Equals(null));
    }
}
