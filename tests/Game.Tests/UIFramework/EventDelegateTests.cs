/*
 * Exercises the named callbacks and property references of the UI framework. The static
 * constructor registers Target's methods by name before any test runs, because a delegate given a
 * name finds its method through that registration. Most tests start a HeadlessEngine, build a
 * component with Make, point an EventDelegate or PropertyReference at it, and then compare the
 * component's counters and the engine's logged errors with exact values. Holder carries such
 * references inside templates, where instantiating has to turn them towards the copy's own
 * components.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class EventDelegateTests
{
    /// <summary>
    /// Records the effect of each call in plain members, so a test can tell how often a method ran
    /// and with which values. It is left unsealed because Derived inherits from it.
    /// </summary>
    public class Target : Component
    {
        public int Hits;
        public int Sum;
        public int Number = 5;
        /// <summary>
        /// Handed to an int parameter to provoke the mismatch error, and to a string parameter as a
        /// value that fits.
        /// </summary>
        public string Label = "twelve";
        /// <summary>
        /// A property, unlike the public fields around it, so that looking a member up by name is
        /// covered for both kinds.
        /// </summary>
        public string Text { get; set; } = "12";
        public int Bumps;
        public float Scale = 1.5f;
        public readonly List<string> Placed = new();

        // Not registered: only reachable as a callback given in code.
        public void Bump() => Bumps++;
    }

    /// <summary>
    /// Has no registration of its own: "Hit" must be found through the base type, while error
    /// messages still name this runtime type.
    /// </summary>
    public sealed class Derived : Target;

    public sealed class MainBoard : Component
    {
        public void ShowSettingDialog() { }
    }

    /// <summary>
    /// Keeps one reference of each kind on a component, so that a template copy has something to
    /// redirect.
    /// </summary>
    public sealed class Holder : Component
    {
        public EventDelegate? Named;
        public EventDelegate? Code;
        public PropertyReference? Property;
    }

    /// <summary>
    /// Runs once, before the first use of the class. The names are the strings the tests pass to
    /// EventDelegate, so renaming one here makes its lookups fail.
    /// </summary>
    static EventDelegateTests()
    {
        UIMethods.Register<Target>("Hit", t => t.Hits++);
        UIMethods.Register<Target, int>("Add", (t, v) => t.Sum += v);
        // Joins the text before the number, the reverse of the parameter order: 9 and "row" give
        // "row9", which would expose swapped arguments.
        UIMethods.Register<Target, int, string>("Place", (t, n, where) => t.Placed.Add(where + n));
        // Multiplies the int by the float, so one string proves all three arguments: "12", 5 and
        // 1.5 give "12:7.5".
        UIMethods.Register<Target, string, int, float>("Stretch", (t, what, n, f) => t.Placed.Add($"{what}:{n * f}"));
        // Raises the counter before handing it back, so Hits shows that the method ran even though
        // its result leads to an error message.
        UIMethods.RegisterWithResult<Target, int>("CountHits", [], (t, _) => ++t.Hits);
    }

    /// <summary>
    /// The scene object is named after the component type, so descriptions such as "Target.Number"
    /// read the same whether they use the object's name or the type's. Callers start their
    /// HeadlessEngine first.
    /// </summary>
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

        // Both runs return false, yet the failed lookup is logged only once, so an entry that runs
        // again and again does not flood the log.
        var nope = new EventDelegate(target, "Nope");
        Assert.False(nope.Execute());
        Assert.False(nope.Execute());
        Assert.Equal([$"Could not find method 'Nope' on {typeof(Derived).FullName}"], e.Errors);

        // Changing the name resolves again.
        nope.methodName = "Hit";
        Assert.True(nope.Execute());
        // Two hits from the first entry plus one from the renamed entry, which kept its target.
        Assert.Equal(3, target.Hits);
    }

    [Fact]
    public void Parameters_read_their_value_at_call_time_and_a_value_that_does_not_fit_is_reported()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var add = new EventDelegate(target, "Add");
        // The parameter slots exist before the first run: asking for them is enough to resolve the
        // method and learn the expected types.
        var p = Assert.Single(add.parameters!);
        Assert.Equal(typeof(int), p.expectedType);
        p.obj = target;
        p.field = "Number";
        Assert.True(add.Execute());
        target.Number = 7;
        add.Execute();
        // The first run adds 5 and the second adds 7. A value remembered from the first run would
        // give 10.
        Assert.Equal(12, target.Sum);

        var wrong = new EventDelegate(target, "Add");
        wrong.parameters![0] = new EventDelegate.Parameter(target, "Label");
        // True here means that the method was found and attempted, not that it succeeded. The
        // mismatch shows only in the log, and Sum stays at 12.
        Assert.True(wrong.Execute());
        Assert.Equal(12, target.Sum);
        Assert.Equal(
            [$"Error calling {typeof(Target).FullName}.Add: Object of type 'System.String' cannot be converted to type 'System.Int32'.\n  Expected: System.Int32\n  Received: System.String\n"],
            e.Errors);

        // Without a field the parameter is the object itself.
        Assert.Same(target, new EventDelegate.Parameter(target, null).value);
        // A property is read by name just like a field, and comes back as the string "12", not as
        // a number.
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
        // The last argument makes the entry one-shot: b runs in the first pass and then leaves the
        // list, so the second pass gives only a and c.
        EventDelegate.Add(list, b, true);
        EventDelegate.Add(list, c);
        EventDelegate.Execute(list);
        EventDelegate.Execute(list);
        Assert.Equal(["a", "b", "c", "a", "c"], ran);
        Assert.Equal(2, list.Count);

        // An entry that removes itself: the next one moves into its slot and still runs.
        ran.Clear();
        // Declared before the lambda because the lambda captures it. By the time the callback
        // runs, Add has returned and the variable holds the entry to remove.
        EventDelegate? self = null;
        var shrinking = new List<EventDelegate?>();
        self = EventDelegate.Add(shrinking, () => { ran.Add("self"); EventDelegate.Remove(shrinking, self); });
        EventDelegate.Add(shrinking, b);
        // An empty slot is passed over without stopping the run and is not cleaned out.
        shrinking.Add(null);
        EventDelegate.Add(shrinking, c);
        EventDelegate.Execute(shrinking);
        Assert.Equal(["self", "b", "c"], ran);
        // Four slots less the one that removed itself: b, the null and c remain.
        Assert.Equal(3, shrinking.Count);
    }

    [Fact]
    public void Equal_entries_are_added_once_and_adding_to_a_missing_list_warns()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var list = new List<EventDelegate?>();
        EventDelegate.Callback cb = target.Bump;
        // The second Add finds the equal entry and returns that same object instead of appending
        // another.
        Assert.Same(EventDelegate.Add(list, cb), EventDelegate.Add(list, cb));
        EventDelegate.Add(list, new EventDelegate(target, "Hit"));
        // Two separate objects with the same target and method name count as equal, so the list
        // holds this entry once beside the callback, two in all.
        EventDelegate.Add(list, new EventDelegate(target, "Hit"));
        Assert.Equal(2, list.Count);
        // Two different callbacks given in code are two entries.
        EventDelegate.Add(list, () => { });
        EventDelegate.Add(list, () => { });
        Assert.Equal(4, list.Count);
        // Removal goes by equality with the callback and reports whether something was taken out,
        // so the repeat returns false.
        Assert.True(EventDelegate.Remove(list, cb));
        Assert.False(EventDelegate.Remove(list, cb));

        Assert.Null(EventDelegate.Add(null, cb));
        EventDelegate.Add(null, new EventDelegate(target, "Hit"));
        // One warning from each Add overload, the one taking a callback and the one taking an
        // entry. Neither throws on a null list.
        Assert.Equal(2, e.Lines.Count(l => l.level == LogLevel.Warning && l.text == "Attempting to add a callback to a list that's null"));
    }

    [Fact]
    public void A_callback_given_in_code_needs_no_registration_and_keeps_working_in_copies()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        // Bump has no registered name, so this entry can run only through the delegate it was
        // given. Its description comes from that delegate's target and method.
        var entry = new EventDelegate(target.Bump);
        Assert.Equal("Target/Bump", entry.ToString());
        var copies = new List<EventDelegate?>();
        EventDelegate.Add(copies, entry);
        Assert.True(copies[0]!.Execute());
        Assert.True(entry.Execute());
        // One run through the list's entry and one through the entry passed in, both reaching the
        // same component.
        Assert.Equal(2, target.Bumps);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Entries_describe_themselves()
    {
        using var e = new HeadlessEngine();
        var board = Make<MainBoard>();
        // ShowSettingDialog is not registered, which shows that describing an entry does not
        // depend on its method being callable by name.
        Assert.Equal("MainBoard/ShowSettingDialog", new EventDelegate(board, "ShowSettingDialog").ToString());
        Assert.Equal("MainBoard/ShowSettingDialog", new EventDelegate(board.ShowSettingDialog).ToString());
        Assert.Equal("MainBoard/[delegate]", new EventDelegate(board, "").ToString());
        // A static lambda has no component as its target, so only the placeholder is left. With
        // neither target nor method, as in the next case, the description is null.
        Assert.Equal("[delegate]", new EventDelegate(static () => { }).ToString());
        Assert.Null(new EventDelegate().ToString());
    }

    [Fact]
    public void A_copied_template_calls_the_copy_of_its_target()
    {
        using var e = new HeadlessEngine();
        // The factory builds the prototype, so all three references start out pointing at the
        // prototype's own Target.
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
        // The callback given in code is bound to the prototype's component. The copy has to rebind
        // it, or this count would be 1 and the copy's 0.
        Assert.Equal(0, template.Prototype.GetComponent<Target>()!.Bumps);
        Assert.Same(target, holder.Property!.target);
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. A null becomes the text
    /// "null" for a string but is refused for an int. An int is not widened to a float.
    /// </summary>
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
        // The value goes in by reference: success replaces it with the converted one, failure
        // leaves it as it was. A null has no type to ask for, so void stands in as its source
        // type.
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
        // Null returns false for an int member, yet still writes: Number falls from 41 to the
        // type's default, 0.
        Assert.False(number.Set(null));
        Assert.Equal(0, target.Number);

        var text = new PropertyReference(target, "Text");
        Assert.True(text.Set(3));
        Assert.Equal("3", target.Text);
        // Setting null on a string member stores a real null, unlike Convert, which produces the
        // text "null".
        Assert.True(text.Set(null));
        Assert.Null(target.Text);
        Assert.False(new PropertyReference(target, "Missing").Set(1));

        Assert.Equal("Target.Number", number.ToString());
        Assert.Equal("Target.[property]", PropertyReference.ToString(target, ""));
        // Equality compares target and member name rather than object identity. A reference with
        // neither counts as equal to null.
        Assert.Equal(new PropertyReference(target, "Number"), number);
        Assert.True(new PropertyReference().Equals(null));
    }

    [Fact]
    public void A_method_of_several_parameters_takes_each_argument_from_its_own_source_at_call_time()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var other = Make<Target>();
        var stretch = new EventDelegate(target, "Stretch");
        var ps = stretch.parameters!;
        Assert.Equal([typeof(string), typeof(int), typeof(float)], ps.Select(p => p.expectedType));
        // The sources alternate between two components, so an argument read from the wrong object
        // changes the text.
        ps[0].obj = other;
        ps[0].field = "Text";       // a property
        ps[1].obj = target;
        ps[1].field = "Number";     // a field
        ps[2].obj = other;
        ps[2].field = "Scale";
        Assert.True(stretch.Execute());
        other.Text = "wide";
        target.Number = 4;
        other.Scale = 0.5f;
        Assert.True(stretch.Execute());
        // The first run reads "12", 5 and 1.5, the second "wide", 4 and 0.5, so each source is
        // read afresh on every run.
        Assert.Equal(["12:7.5", "wide:2"], target.Placed);

        // Renaming the method resolves again: the sources are sized to the new method.
        stretch.methodName = "Place";
        // Three slots shrink to two with new types, although the old ones already had sources
        // assigned.
        Assert.Equal([typeof(int), typeof(string)], stretch.parameters!.Select(p => p.expectedType));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_copy_of_a_several_parameter_entry_in_a_template_reads_the_copy_s_objects()
    {
        using var e = new HeadlessEngine();
        var template = Resources.RegisterTemplate("T/Placed", () =>
        {
            var o = UIObject.Create("Placed");
            var t = o.AddComponent<Target>();
            var h = o.AddComponent<Holder>();
            h.Named = new EventDelegate(t, "Place");
            h.Named.parameters![0] = new EventDelegate.Parameter(t, "Number");
            h.Named.parameters![1] = new EventDelegate.Parameter(t, "Label");
            return o;
        });
        var copy = template.Instantiate();
        var target = copy.GetComponent<Target>()!;
        // Changed on the copy only, after instantiating. Arguments still read from the prototype
        // would give "twelve5" instead of "row9".
        target.Number = 9;
        target.Label = "row";
        Assert.True(copy.GetComponent<Holder>()!.Named!.Execute());
        Assert.Equal(["row9"], target.Placed);
        Assert.Empty(template.Prototype.GetComponent<Target>()!.Placed);
    }

    [Fact]
    public void Several_arguments_that_do_not_fit_are_reported_with_every_expected_and_received_type()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var place = new EventDelegate(target, "Place");
        place.parameters![0] = new EventDelegate.Parameter(target, "Number");
        place.parameters![1] = new EventDelegate.Parameter(target, "Number");   // a number where a text goes
        Assert.True(place.Execute());
        Assert.Empty(target.Placed);
        // The first argument fits, yet the message lists both pairs of types in parameter order.
        Assert.Equal(
            [$"Error calling {typeof(Target).FullName}.Place: Object of type 'System.Int32' cannot be converted to type 'System.String'.\n  Expected: System.Int32, System.String\n  Received: System.Int32, System.Int32\n"],
            e.Errors);

        // An empty source gives the object itself: a component is no number either.
        e.ClearLog();
        place.parameters![1] = new EventDelegate.Parameter(target, "Label");
        place.parameters![0] = new EventDelegate.Parameter(target, null);
        Assert.True(place.Execute());
        Assert.Empty(target.Placed);
        Assert.Contains($"Received: {typeof(Target).FullName}, System.String", Assert.Single(e.Errors));
    }

    [Fact]
    public void A_method_that_gives_a_result_is_reported_once_and_still_called_at_every_run()
    {
        using var e = new HeadlessEngine();
        var target = Make<Target>();
        var count = new EventDelegate(target, "CountHits");
        Assert.True(count.Execute());
        Assert.True(count.Execute());
        Assert.Equal(2, target.Hits);
        // Two calls but one message: the complaint about the return type is not repeated, and it
        // does not prevent the call.
        Assert.Equal([$"{typeof(Target).FullName}.CountHits must have a 'void' return type."], e.Errors);
    }
}
