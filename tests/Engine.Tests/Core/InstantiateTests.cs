/*
 * Builds a small prefab with a child, clones it with SceneObject.Instantiate and checks what the
 * clone copied, remapped or left alone. References to objects inside the prefab must lead to their
 * clones, while references to outside objects stay shared. Cab holds one field for each case, and
 * its Awake records whether the seat was already in place.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Seat : Behaviour
    {
        public string label = "";
    }

    private sealed class Cab : Behaviour
    {
        public Seat? seat;
        public Transform? outside;
        public List<Seat> seats = new();
        public float speed;
        [SerializeField] private int _fare;
        private int _runtimeOnly;
        public bool awokeWithSeat;

        public int Fare { get => _fare; set => _fare = value; }
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

        /// <summary>
        /// Awake sets this on every instance, so the value copied from the prefab is overwritten by
        /// what the clone saw itself.
        /// </summary>
        protected override void Awake() => awokeWithSeat = seat != null && seat.sceneObject.name == "Seat";
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_ones_stay()
    {
        var world = new SceneObject("World").transform;
        // Inactive until its fields are filled, so its own Awake also finds the seat.
        var prefab = new SceneObject("Cab", active: false);
        var seatObject = new SceneObject("Seat");
        seatObject.transform.SetParent(prefab.transform);
        seatObject.transform.localPosition = new Vector3(0, 1, 0);
        Seat seat = seatObject.AddComponent<Seat>();
        seat.label = "front";
        Cab cab = prefab.AddComponent<Cab>();
        cab.seat = seat;
        cab.outside = world;
        cab.seats.Add(seat);
        cab.speed = 12.5f;
        cab.Fare = 40;
        cab.RuntimeOnly = 7;
        prefab.SetActive(true);

        SceneObject copy = SceneObject.Instantiate(prefab, new Vector3(5, 0, 0), Quaternion.Identity);
        Cab clone = copy.GetComponent<Cab>()!;

        Assert.Equal("Cab(Clone)", copy.name);
        Seat clonedSeat = copy.GetComponentInChildren<Seat>()!;
        Assert.NotSame(seat, clonedSeat);
        Assert.Same(clonedSeat, clone.seat);
        Assert.Same(clonedSeat, Assert.Single(clone.seats));
        // The list itself is a new one, so adding a seat to the clone leaves the prefab's list
        // unchanged.
        Assert.NotSame(cab.seats, clone.seats);
        Assert.Same(world, clone.outside);
        Assert.Equal("front", clonedSeat.label);
        Assert.Equal(12.5f, clone.speed);
        Assert.Equal(40, clone.Fare);
        // A private field without SerializeField is not copied and keeps its default, unlike the
        // marked _fare above.
        Assert.Equal(0, clone.RuntimeOnly);
        Assert.True(clone.awokeWithSeat, "Awake ran before the references were remapped");
        // The given position (5, 0, 0) goes to the root, and the seat keeps its local offset (0,
        // 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), clonedSeat.transform.position);
    }
}
