/*
 * Checks what Engine.Instantiate makes of a small object tree. Build wires a Car template whose
 * references point into the tree, outside it and at one of its own methods; the tests copy it and
 * inspect the result through the Wiring component. The awakes and counter fields then tell which
 * instance, template or copy, actually ran. Each test builds its own engine, so nothing carries
 * over between them.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public class InstantiateTests
{
    sealed class Wiring : Behaviour
    {
        public GameObject? child;
        public Transform? outside;
        public Wiring? peer;
        public GameObject[] parts = [];
        public List<Transform> route = new();
        public Action? onPress;
        public int counter;
        public int awakes;
        protected internal override void Awake() => awakes++;
        public void Press() => counter++;
    }

    /// <summary>
    /// Makes the tree Car &gt; Body &gt; Wheel, with Outside as a separate root. Only Car's Wiring
    /// gets references; the one on Body is there to be its peer and to count its own Awake.
    /// </summary>
    static (EngineHarness h, GameObject template, GameObject outside) Build()
    {
        var h = new EngineHarness();
        var outside = new GameObject(h.Engine, "Outside");
        var template = h.Engine.CreateTemplate("Car");
        var body = new GameObject(h.Engine, "Body");
        body.transform.SetParent(template.transform, false);
        body.transform.localPosition = new Vector3(0, 1, 2);
        var wheel = new GameObject(h.Engine, "Wheel");
        wheel.transform.SetParent(body.transform, false);
        var w = template.AddComponent<Wiring>();
        w.child = wheel;
        w.outside = outside.transform;
        w.peer = body.AddComponent<Wiring>();
        w.parts = [body, wheel, outside];
        w.route = [wheel.transform, outside.transform];
        w.onPress = w.Press;
        return (h, template, outside);
    }

    [Fact]
    public void Copy_RemapsReferencesIntoTheCopy_AndKeepsOutsideOnes()
    {
        var (h, template, outside) = Build();
        var copy = h.Engine.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var w = copy.GetComponent<Wiring>()!;
        var wheel = copy.transform.Find("Body/Wheel")!.gameObject;

        Assert.Same(wheel, w.child);
        Assert.Same(outside.transform, w.outside);
        Assert.Same(copy.transform.Find("Body")!.GetComponent<Wiring>(), w.peer);
        Assert.Equal(new object[] { copy.transform.Find("Body")!.gameObject, wheel, outside }, w.parts);
        // A shared array would let a change to the copy's parts alter the template's.
        Assert.NotSame(template.GetComponent<Wiring>()!.parts, w.parts);
        Assert.Equal(new[] { wheel.transform, outside.transform }, w.route);
        // Body's offset (0, 1, 2) added to the root placed at (10, 0, 0), with no rotation.
        Assert.Equal(new Vector3(10, 1, 2), copy.transform.Find("Body")!.position);
        Assert.Equal("Car(Clone)", copy.name);
    }

    [Fact]
    public void Copy_DelegatesCallTheCopy_AndOnlyTheCopyWakes()
    {
        var (h, template, _) = Build();
        var copy = h.Engine.Instantiate(template);
        var w = copy.GetComponent<Wiring>()!;
        // The template's delegate was bound to the template's own Press. Copied as it stands, it
        // would raise the template's counter instead of this one.
        w.onPress!();
        Assert.Equal(1, w.counter);
        Assert.Equal(0, template.GetComponent<Wiring>()!.counter);
        Assert.Equal(1, w.awakes);
        Assert.Equal(0, template.GetComponent<Wiring>()!.awakes);
    }

    [Fact]
    public void Templates_NeverRunAndAreNeverFound()
    {
        var (h, template, _) = Build();
        h.Frames(2);
        Assert.Null(h.Engine.Find("Car"));
        Assert.Empty(h.Engine.FindObjectsOfType<Wiring>(includeInactive: true));
        Assert.True(template.IsTemplate);
        var copy = h.Engine.Instantiate(template);
        Assert.False(copy.IsTemplate);
        // Two, because the copy has one Wiring on its root and another on Body.
        Assert.Equal(2, h.Engine.FindObjectsOfType<Wiring>().Length);
    }

    [Fact]
    public void Copy_OfAnInactiveTemplateChild_StaysInactiveUntilShown()
    {
        var (h, template, _) = Build();
        template.transform.Find("Body")!.gameObject.SetActive(false);
        var copy = h.Engine.Instantiate(template);
        var body = copy.transform.Find("Body")!;
        Assert.False(body.gameObject.activeSelf);
        // Body keeps its own inactive flag inside an active copy, so its Awake waits for its first
        // activation.
        Assert.Equal(0, body.GetComponent<Wiring>()!.awakes);
        body.gameObject.SetActive(true);
        Assert.Equal(1, body.GetComponent<Wiring>()!.awakes);
    }
}
