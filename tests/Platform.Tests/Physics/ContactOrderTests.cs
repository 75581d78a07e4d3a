using System.Numerics;

namespace Platform.Tests.Physics;

public class ContactOrderTests
{
    [Fact]
    public void ContactsFoundInOneStep_AreSolvedInKeyOrder_WhateverOrderTheyWereFoundIn()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A row of touching boxes dropped at once: many contacts appear in the same step, found in hash-set order.
        for (int i = 0; i < 40; i++) scene.Box(new Vector3(i * 0.99f, 0.49f, (i % 3) * 0.99f), Vector3.One, 10f, "box" + i);
        scene.Step(3);
        var contacts = scene.World.World.RawData.ActiveContacts;
        Assert.True(contacts.Length > 40, $"only {contacts.Length} contacts");
        for (int i = 1; i < contacts.Length; i++)
        {
            var a = contacts[i - 1].Key;
            var b = contacts[i].Key;
            Assert.True(a.Key1 < b.Key1 || (a.Key1 == b.Key1 && a.Key2 < b.Key2), $"contact {i} ({b.Key1}, {b.Key2}) comes after ({a.Key1}, {a.Key2})");
        }
    }
}
