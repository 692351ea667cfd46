/*
 * Checks what the container does when injection cannot go the plain way: missing bindings,
 * optional dependencies, cycles and the order in which members are filled. The small classes each
 * ask for a dependency in a different place, such as a constructor, field, property or Construct
 * method. The tests compare whole messages where they can, because the message has to lead a
 * reader to the type that asked. The later tests show which loops are allowed and how inherited
 * members are handled.
 */
using Brindlecote.Engine.Injection;

namespace Brindlecote.Engine.Tests.Injection;

public sealed class InjectionErrorTests
{
    public sealed class Camera
    {
    }

    public sealed class Settings
    {
    }

    public sealed class NeedsCameraInConstructor(Camera camera)
    {
        public Camera Camera { get; } = camera;
    }

    public sealed class NeedsCameraInField
    {
        [Inject]
        public Camera? Camera;
    }

    public sealed class NeedsCameraInProperty
    {
        [Inject]
        public Camera? Camera { get; private set; }
    }

    public sealed class NeedsCameraInConstruct
    {
        /// <summary>
        /// Settings is bound in the test and Camera is not, so the failure comes from the second
        /// parameter.
        /// </summary>
        public void Construct(Settings settings, Camera camera)
        {
        }
    }

    /// <summary>
    /// Adds one more level, so the message has to name the whole chain of requests.
    /// </summary>
    public sealed class Outer(NeedsCameraInConstructor inner)
    {
        public NeedsCameraInConstructor Inner { get; } = inner;
    }

    public sealed class House : Component
    {
        public void Construct(Camera camera)
        {
        }
    }

    public sealed class Optional
    {
        public const int Untouched = 42;

        [Inject(Optional = true)]
        public Camera? MaybeCamera;

        /// <summary>
        /// The initial value must survive when no int is bound; a plain default would overwrite 42
        /// with 0.
        /// </summary>
        [Inject(Optional = true)]
        public int Number = Untouched;

        /// <summary>
        /// Starts out non-null, so a null afterwards proves that Construct ran and was passed null.
        /// </summary>
        public Camera? FromMethod { get; private set; } = new();

        public Settings? Settings { get; private set; }

        public string? Label { get; private set; }

        /// <summary>
        /// Shows two ways for a parameter to be optional: the attribute, which gives null here, and
        /// a default value, which is used as written.
        /// </summary>
        public void Construct(Settings settings, [Inject(Optional = true)] Camera? camera, string label = "none")
        {
            Settings = settings;
            FromMethod = camera;
            Label = label;
        }
    }

    /// <summary>
    /// The first of three classes whose constructors need each other in a ring, A to B to C and
    /// back to A, so none can be made first.
    /// </summary>
    public sealed class ChickenA(ChickenB b)
    {
        public ChickenB B { get; } = b;
    }

    public sealed class ChickenB(ChickenC c)
    {
        public ChickenC C { get; } = c;
    }

    public sealed class ChickenC(ChickenA a)
    {
        public ChickenA A { get; } = a;
    }

    /// <summary>Injected methods may close a loop: the instance is kept before its members are filled.</summary>
    public sealed class Left
    {
        public Right? Right { get; private set; }

        public void Construct(Right right) => Right = right;
    }

    public sealed class Right
    {
        public Left? Left { get; private set; }

        public void Construct(Left left) => Left = left;
    }

    public class Base
    {
        public List<string> Calls { get; } = [];

        [Inject]
        protected Settings? settings;

        /// <summary>
        /// Would record whether the field was filled before the method ran. Derived overrides it
        /// without calling the base, so this entry must not appear for a Derived.
        /// </summary>
        public virtual void Construct(Settings given) => Calls.Add("Base " + (settings == given));
    }

    public sealed class Derived : Base
    {
        [Inject]
        public Camera? Camera { get; private set; }

        public override void Construct(Settings given) => Calls.Add("Derived");

        /// <summary>
        /// Private and freely named, so only the attribute makes it injected. Comparing the
        /// argument with the property shows that properties are filled before methods run.
        /// </summary>
        [Inject]
        private void AfterwardsToo(Camera camera) => Calls.Add("Afterwards " + (camera == Camera));
    }

    /// <summary>
    /// Each message names the missing type, then the place that needs it, then the requests from
    /// the innermost outwards. For Outer that is the inner constructor first, then Outer, then
    /// Container.Resolve.
    /// </summary>
    public static TheoryData<Type, string> MissingCases => new()
    {
        { typeof(NeedsCameraInConstructor), "No binding for Camera, needed by NeedsCameraInConstructor constructor (while creating NeedsCameraInConstructor for Container.Resolve)." },
        { typeof(NeedsCameraInField), "No binding for Camera, needed by NeedsCameraInField.Camera (while creating NeedsCameraInField for Container.Resolve)." },
        { typeof(NeedsCameraInProperty), "No binding for Camera, needed by NeedsCameraInProperty.Camera (while creating NeedsCameraInProperty for Container.Resolve)." },
        { typeof(NeedsCameraInConstruct), "No binding for Camera, needed by NeedsCameraInConstruct.Construct (while creating NeedsCameraInConstruct for Container.Resolve)." },
        { typeof(Outer), "No binding for Camera, needed by NeedsCameraInConstructor constructor (while creating NeedsCameraInConstructor for Outer constructor, Outer for Container.Resolve)." },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void AMissingBindingNamesTheTypeAndWhoAskedForIt(Type asking, string message)
    {
        var container = new Container();
        container.Bind<Settings>().AsSingle();
        container.Bind<NeedsCameraInConstructor>().AsSingle();
        // This type is bound already, and a second binding would make the request fail for having
        // two bindings instead of for the missing camera.
        if (asking != typeof(NeedsCameraInConstructor))
        {
            container.Bind(asking).AsSingle();
        }

        var error = Assert.Throws<InjectionException>(() => container.Resolve(asking));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AMissingBindingOfASceneComponentNamesTheComponent()
    {
        var scene = new Scene();
        scene.CreateObject("House").AddComponent<House>();

        var error = Assert.Throws<InjectionException>(() => new Container().InjectScene(scene));

        // The component exists already, so the message has no "while creating" part.
        Assert.Equal("No binding for Camera, needed by House.Construct.", error.Message);
    }

    [Fact]
    public void OptionalDependenciesFallBackToDefaultsAndLeaveFieldsAlone()
    {
        var container = new Container();
        var settings = new Settings();
        container.Bind<Settings>().FromInstance(settings);

        // Create makes an object of a type that was never bound, and a new one each time, so the
        // second call below sees the added bindings.
        var made = container.Create<Optional>();

        Assert.Null(made.MaybeCamera);
        Assert.Equal(Optional.Untouched, made.Number);
        Assert.Same(settings, made.Settings);
        Assert.Null(made.FromMethod);
        Assert.Equal("none", made.Label);

        var camera = new Camera();
        container.Bind<Camera>().FromInstance(camera);
        container.Bind<string>().FromInstance("bound");
        made = container.Create<Optional>();
        Assert.Same(camera, made.MaybeCamera);
        Assert.Same(camera, made.FromMethod);
        Assert.Equal("bound", made.Label);
    }

    [Fact]
    public void AConstructorCycleIsReportedWithItsPath()
    {
        var container = new Container();
        container.Bind<ChickenA>().AsSingle();
        container.Bind<ChickenB>().AsSingle();
        container.Bind<ChickenC>().AsSingle();

        var error = Assert.Throws<InjectionException>(() => container.Resolve<ChickenB>());

        // The path starts at the type that was requested, ChickenB, and ends where that type is
        // needed again.
        Assert.Equal("Cycle in constructor injection: ChickenB -> ChickenC -> ChickenA -> ChickenB (ChickenB is needed again by ChickenA constructor).", error.Message);

        // Nothing half-made is kept: the same request fails the same way.
        Assert.Throws<InjectionException>(() => container.Resolve<ChickenB>());
    }

    [Fact]
    public void AFactoryThatAsksForItselfIsACycle()
    {
        var container = new Container();
        // The factory asks for its own contract before it has returned anything, so it is caught
        // like a constructor cycle and does not recurse without end.
        container.Bind<Camera>().FromMethod(c => c.Resolve<Camera>());

        var error = Assert.Throws<InjectionException>(() => container.Resolve<Camera>());

        Assert.StartsWith("Cycle in constructor injection: Camera -> Camera", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void InjectedMethodsMayDependOnEachOthersInstances()
    {
        var container = new Container();
        container.Bind<Left>().AsSingle();
        container.Bind<Right>().AsSingle();

        // Left is kept before its Construct runs. That asks for Right, whose Construct asks for
        // Left and gets the kept instance, which closes the loop.
        var left = container.Resolve<Left>();

        Assert.Same(left, left.Right!.Left);
    }

    [Fact]
    public void MembersAreFilledBaseFirstThenMethodsAndAnOverrideRunsOnce()
    {
        var container = new Container();
        container.Bind<Settings>().AsSingle();
        container.Bind<Camera>().AsSingle();

        var made = container.Create<Derived>();

        // One "Derived" entry shows that the overridden Construct is not called once for each
        // class that declares it, and the marked method comes after it.
        Assert.Equal(["Derived", "Afterwards True"], made.Calls);
    }
}
