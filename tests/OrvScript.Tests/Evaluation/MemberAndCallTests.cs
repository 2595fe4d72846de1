/*
 * Covers how scripts reach host objects: fields, properties, methods, overloads, structs, scene
 * objects and registered type names. Most tests run or evaluate small node trees and then inspect
 * the host object itself, which shows that a write really arrived. Overload choice rests on
 * conversion scores, where the lowest wins. Two things need special care when changing the
 * evaluator: a node evaluated again must follow new argument or receiver types, and a struct
 * changed through a chain must be written back to its owner.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Fixtures;
using Test;
using static OrvScript.Tests.Evaluation.N;

namespace OrvScript.Tests.Evaluation;

public class MemberAndCallTests : ScriptTest
{
    [Fact]
    public void Fields_and_properties_static_and_through_a_chain()
    {
        var o = new TestObject { t = new TestObject() };
        // Each write converts to the member's type: 5.4 becomes 5, 2L becomes TestEnum.B and 12L
        // becomes the text "12".
        Run(Var(typeof(TestObject), "o", Lit(o)),
            Assign(Member(Member("o", "t"), "a"), Lit(5.4)),
            Assign(Member("o", "e"), Lit(2L)),
            Assign(Member("o", "b"), Lit(7L)),
            Assign(Member("TestObject", "StaticField"), Lit(12L)),
            Assign(Member("TestObject", "StaticProperty"), Lit("p")),
            Var(typeof(object), "read", Member(Member("o", "t"), "a")));
        Assert.Equal(5, o.t.a);
        Assert.Equal(TestEnum.B, o.e);
        Assert.Equal(7, o.b);
        Assert.Equal("12", TestObject.StaticField);
        Assert.Equal("p", TestObject.StaticProperty);
        // The value read is the field's own int, not the long that script literals use.
        Assert.Equal(5, Value("read"));
        // o.t exists but o.t.t was never set, so the last access meets null and the message names
        // the member being read.
        Assert.Equal("Null value for member access a", Fails(Member(Member(Member("o", "t"), "t"), "a")).Message);
        Assert.Equal("Invalid Member nothing on Test.TestObject", Fails(Member("o", "nothing")).Message);
    }

    [Fact]
    public void Methods_static_inherited_virtual_and_generic()
    {
        var o = new TestObject();
        Assert.Equal(5, Eval(CallOn(Lit(o), "foo", Lit(2L), Lit(3.0))));
        Assert.Equal("TestObject.VirtualMethod", Eval(CallOn(Lit(o), "VirtualMethod")));
        Assert.Equal("TestObjectBase.BaseMethod", Eval(CallOn(Lit(o), "BaseMethod")));
        Assert.Equal("TestObjectBase.StaticMethod", Eval(CallOn(Id("TestObject"), "StaticMethod")));
        Assert.Equal("TestObjectBase.StaticBaseMethod", Eval(CallOn(Id("TestObject"), "StaticBaseMethod")));
        // The type argument must be written out. Without it the call has no argument to infer
        // from, and the signature stays unresolved.
        Assert.Equal("System.Int32", Eval(Call(Generic(Lit(o), "GenericMethod", typeof(int)))));
        Assert.Equal("Unresolved Signature Test.TestObject.GenericMethod (1 overloads) with parametters ()",
            Fails(CallOn(Lit(o), "GenericMethod")).Message);
        Assert.Equal("Invalid Member InternalMethod on Test.TestObject", Fails(CallOn(Lit(o), "InternalMethod")).Message);
        // Calling through the type finds the overload but has no instance to run it on, so it
        // fails during the call, not during selection. The message shows Int32 because both long
        // arguments were already converted.
        var e = Fails(CallOn(Id("TestObject"), "foo", Lit(1L), Lit(2L)));
        Assert.Equal("Method call failed Test.TestObject.foo (1 overloads) with parametters (System.Int32, System.Int32)", e.Message);
    }

    /// <summary>
    /// A row gives a method name, its arguments and the text returned by the overload that should
    /// win. For "Exact" with 5L, the long parameter scores 0 and beats object, which scores 1.
    /// </summary>
    public static TheoryData<string, object?[], string> Choices => new()
    {
        { "Real", new object?[] { 5L }, "double" },          // double 2 beats the cast to the struct 50
        { "Real", new object?[] { new HugeAmount(1) }, "huge" },
        { "Root", new object?[] { 5L }, "object" },          // assignable 1 beats numeric distance 2
        { "Width", new object?[] { 5L }, "float" },          // distance 1 beats distance 2
        { "Nullable", new object?[] { null }, "string" },    // null never matches an interface
        { "Exact", new object?[] { 5L }, "long" },
        { "Exact", new object?[] { "x" }, "object" },
        { "Gen", new object?[] { 3L }, "plain" },
        { "Enum", new object?[] { TestEnum.B }, "B" },
    };

    [Theory, MemberData(nameof(Choices))]
    public void Overload_choice(string method, object?[] args, string expected) =>
        Assert.Equal(expected, Eval(CallOn(T(typeof(Overloads)), method, args.Select(a => (ASTNode)Lit(a)).ToArray())));

    [Fact]
    public void Defaults_fill_missing_arguments_and_a_parameter_without_one_excludes_the_overload()
    {
        // Sum of 5 and 2 gives 7, so the 15 from a single 5 shows a default of 10 for the second
        // parameter.
        Assert.Equal(15L, Eval(CallOn(T(typeof(Overloads)), "Sum", Lit(5L))));
        Assert.Equal(7L, Eval(CallOn(T(typeof(Overloads)), "Sum", Lit(5L), Lit(2L))));
        Assert.StartsWith("Unresolved Signature OrvScript.Tests.Fixtures.Overloads.Two",
            Fails(CallOn(T(typeof(Overloads)), "Two", Lit(5L))).Message);
        // Surplus arguments exclude an overload just as missing ones do.
        Assert.StartsWith("Unresolved Signature", Fails(CallOn(T(typeof(Overloads)), "Two", Lit(1L), Lit(2L), Lit(3L))).Message);
    }

    [Fact]
    public void Generic_type_arguments_let_generic_and_plain_overloads_compete()
    {
        Assert.Equal("generic String", Eval(Call(Generic(T(typeof(Overloads)), "Gen", typeof(string)))));
        // Written type arguments do not force the generic overload: once an argument is passed,
        // the plain one fits and wins.
        Assert.Equal("plain", Eval(Call(Generic(T(typeof(Overloads)), "Gen", typeof(string)), Lit(1L))));
    }

    [Fact]
    public void A_call_node_chooses_again_when_the_argument_types_change()
    {
        // A single node is evaluated three times. The last round returns to a long, so a choice
        // remembered from the string call must not survive either.
        var call = CallOn(T(typeof(Overloads)), "Pick", Id("$arg"));
        Run(Assign("$arg", 5L));
        Assert.Equal("long", Eval(call));
        Run(Assign("$arg", "text"));
        Assert.Equal("string", Eval(call));
        Run(Assign("$arg", 6L));
        Assert.Equal("long", Eval(call));
    }

    [Fact]
    public void A_call_node_follows_its_receiver_to_another_type()
    {
        // The receiver changes from the derived type to its base, so a method remembered for
        // TestObject cannot simply be reused.
        var call = CallOn(Id("$target"), "VirtualMethod");
        Run(Assign("$target", new TestObject()));
        Assert.Equal("TestObject.VirtualMethod", Eval(call));
        Run(Assign("$target", new TestObjectBase()));
        Assert.Equal("TestObjectBase.VirtualMethod", Eval(call));
    }

    [Fact]
    public void A_method_group_kept_in_a_variable_runs_on_the_object_it_was_read_from()
    {
        // Two greeters of the same type are read before the call. If the receiver were kept per
        // type or per method, the second read would replace the first and give "two".
        Run(Var(typeof(object), "hello", Member(Lit(new Greeter("one")), "Hello")),
            Var(typeof(object), "other", Member(Lit(new Greeter("two")), "Hello")),
            Var(typeof(object), "r", Call(Id("hello"))));
        Assert.Equal("Hello one", Value("r"));
    }

    [Fact]
    public void A_field_holding_a_script_function_is_called_like_a_method()
    {
        // Callback is a field holding a function value, not a method, so the call must read the
        // field and then invoke what it contains: 4 * 3 = 12.
        var h = new Holder();
        Run(Var(typeof(Holder), "h", Lit(h)),
            Assign(Member("h", "Callback"), Fn(typeof(long), new[] { P(typeof(long), "x") }, Return(Bin(Id("x"), "*", Lit(3L))))),
            Var(typeof(object), "r", CallOn(Id("h"), "Callback", Lit(4L))));
        Assert.Equal(12L, Value("r"));
    }

    [Fact]
    public void Struct_fields_written_through_properties_fields_and_chains_reach_the_owner()
    {
        // Reading a struct property yields a copy, so changing a field of that copy alone would be
        // lost. Each changed struct has to be stored back into its owner, step by step: for
        // Nested.inner.a, the inner struct goes into Nested and Nested into the holder.
        var h = new Holder();
        Run(Var(typeof(Holder), "h", Lit(h)),
            Assign(Member(Member("h", "Prop"), "a"), Lit(7L)),
            Assign(Member(Member("h", "Field"), "b"), Lit(8L)),
            Assign(Member(Member(Member("h", "Nested"), "inner"), "a"), Lit(4L)),
            Assign(Member(Member(Member("h", "NestedProp"), "inner"), "e"), Lit(2L)),
            Assign(Member(Member("h", "NestedProp"), "n"), Lit(9L)));
        Assert.Equal(7, h.Prop.a);
        Assert.Equal(8, h.Field.b);
        Assert.Equal(4, h.Nested.inner.a);
        Assert.Equal(TestEnum.B, h.NestedProp.inner.e);
        Assert.Equal(9, h.NestedProp.n);
    }

    [Fact]
    public void A_struct_in_a_variable_is_changed_in_place()
    {
        // The variable is declared without a value and must start as a usable Nest. The write goes
        // through inner and the result is read back through the same variable.
        Run(Var(typeof(Nest), "v"),
            Assign(Member(Member("v", "inner"), "b"), Lit(3L)),
            Var(typeof(object), "b", Member(Member("v", "inner"), "b")));
        Assert.Equal(3, Value("b"));
    }

    [Fact]
    public void Struct_elements_of_arrays_and_lists_are_written_back()
    {
        // A list indexer returns a copy of the struct, so the changed element must be stored again
        // at its index. Afterwards no clean-up entry may remain in the context.
        var h = new Holder();
        Run(Var(typeof(Holder), "h", Lit(h)),
            Assign(Member(Index(Member("h", "Array"), Lit(1L)), "b"), Lit(6L)),
            Assign(Member(Index(Member("h", "List"), Lit(0L)), "a"), Lit(5L)));
        Assert.Equal(6, h.Array[1].b);
        Assert.Equal(5, h.List[0].a);
        Assert.Equal(0, Ctx.CleanupCount);
    }

    [Fact]
    public void A_variable_wins_over_a_type_and_a_type_over_a_scene_object()
    {
        new Scene("names");
        _ = new GameObject("TestObject");
        // A type and a scene object share this name, and the type wins. Declaring a variable of
        // the same name then hides the type.
        Assert.Same(typeof(TestObject), Eval(Id("TestObject")));
        Run(Var(typeof(long), "TestObject", 3L));
        Assert.Equal(3L, Eval(Id("TestObject")));
    }

    [Fact]
    public void Scene_objects_by_name_path_and_their_components()
    {
        var scene = new Scene("lookup");
        var farm = new GameObject("Farm", scene);
        var barn = new GameObject("Barn", scene, farm.Transform);
        barn.AddComponent<Marker>();
        // A leading @ or a slash marks a scene path, and both may be combined. A bare name also
        // finds an object below the root, such as Barn under Farm.
        Assert.Same(farm, Eval(Id("@Farm")));
        Assert.Same(barn, Eval(Id("Farm/Barn")));
        Assert.Same(barn, Eval(Id("@Farm/Barn")));
        Assert.Same(barn, Eval(Id("Barn")));
        Assert.Same(farm.Transform, Eval(Member("@Farm", "Transform")));
        // A component is read as if it were a member, by its type name. If the object lacks that
        // component the result is null, not an error.
        Assert.Equal(3, Eval(Member(Member("@Farm/Barn", "Marker"), "Level")));
        Assert.Null(Eval(Member("@Farm", "Marker")));
        // The wording follows the form of the name: @ or a slash gives "Invalid scene path", a
        // bare name "Invalid identifier".
        Assert.Equal("Invalid scene path @Nowhere", Fails(Id("@Nowhere")).Message);
        Assert.Equal("Invalid scene path Farm/Nowhere", Fails(Id("Farm/Nowhere")).Message);
        Assert.Equal("Invalid identifier Nowhere", Fails(Id("Nowhere")).Message);
    }

    [Fact]
    public void Registered_types_by_full_name_unique_short_name_and_nested_name()
    {
        // Nested types are written with a dot, where reflection names use a plus sign.
        Assert.Same(typeof(Outer.Inner), TypeConversions.ResolveType("Outer.Inner"));
        Assert.Same(typeof(Outer.Inner), TypeConversions.ResolveType("OrvScript.Tests.Fixtures.Outer.Inner"));
        Assert.Equal("inner", Eval(Member(T(TypeConversions.ResolveType("Outer.Inner")), "Where")));
        // two registered types share the short name Twin: only their full names find them
        Assert.Null(TypeConversions.ResolveType("Twin"));
        Assert.Same(typeof(Fixtures.Left.Twin), TypeConversions.ResolveType("OrvScript.Tests.Fixtures.Left.Twin"));
        // Open generic types are found by name, backtick and number of type parameters.
        // ResolveUsing takes the bare name, so the backtick part is appended afterwards.
        Assert.Same(typeof(List<>), TypeConversions.ResolveType("List`1"));
        Assert.Same(typeof(List<>), TypeConversions.ResolveType(ScriptContext.ResolveUsing("List") + "`1"));
        Assert.Same(typeof(int), TypeConversions.ResolveType("int"));
        Assert.Same(typeof(int[,]), TypeConversions.MakeArrayType(typeof(int), 2));
        // Rank 1 must give the ordinary TestObject[]. Reflection's MakeArrayType(1) returns a
        // different type that does not equal it, so rank 1 needs its own case.
        Assert.Same(typeof(TestObject[]), TypeConversions.MakeArrayType(typeof(TestObject), 1));
    }
}
