/*
 * Checks who owns a car's livery texture and when it is released. Live builds a car and runs one
 * frame, after which LiveryTexture is expected to be set. The tests then rebuild, copy or destroy
 * the car, run frames so that the destruction takes effect, and look at IsReleased on a texture
 * reference they kept.
 */
using Game.vehicle;
using Platform.Core;

namespace Game.Tests.vehicle;

public sealed class LiveryTextureLifetimeTests
{
    static Car Live(TestGame game, bool ai = false)
    {
        var car = CarFixture.Build(game.Engine, "CAR_0", ai);
        car.gameObject.SetActive(true);
        game.Frames(1);
        return car;
    }

    [Fact]
    public void DestroyedCar_ReleasesItsLiveryTexture()
    {
        using var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var car = Live(game);
        var texture = car.LiveryTexture!;
        Assert.False(texture.IsReleased);
        game.Engine.Destroy(car.gameObject);
        game.Frames(2);
        Assert.True(texture.IsReleased);
    }

    [Fact]
    public void RebuiltCar_KeepsOneTexture()
    {
        using var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var car = Live(game);
        var first = car.LiveryTexture!;
        // Repeated builds must reuse the texture. A new one each time would leave the earlier ones
        // without an owner, and the livery camera could go on drawing into an old one.
        for (int i = 0; i < 5; i++) car.Create_Livery();
        Assert.Same(first, car.LiveryTexture);
        Assert.False(first.IsReleased);
        Assert.Same(first, car.livery_cam!.GetComponent<Platform.Rendering.Camera>()!.targetTexture);
    }

    [Fact]
    public void CopyOfACar_GetsItsOwnTexture_AndLeavesTheOriginalsAlone()
    {
        using var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var car = Live(game);
        var original = car.LiveryTexture!;
        var copy = game.Engine.Instantiate(car.gameObject).GetComponent<Car>()!;
        game.Frames(1);
        copy.Create_Livery();
        Assert.NotSame(original, copy.LiveryTexture);
        // Destroying the copy shows whether the two cars share a texture, since a shared one would
        // be released under the car that is still alive.
        game.Engine.Destroy(copy.gameObject);
        game.Frames(2);
        Assert.False(original.IsReleased);
        Assert.True(copy.LiveryTexture!.IsReleased);
    }

    [Fact]
    public void ManyCarsBuiltAndDestroyed_LeaveNoTexturesAlive()
    {
        using var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var textures = new List<Platform.Rendering.RenderTexture>();
        for (int i = 0; i < 20; i++)
        {
            // Even turns build an AI car and odd turns a player car, so both kinds must clean up.
            var car = Live(game, i % 2 == 0);
            textures.Add(car.LiveryTexture!);
            game.Engine.Destroy(car.gameObject);
            game.Frames(1);
        }
        Assert.All(textures, t => Assert.True(t.IsReleased));
    }

    [Fact]
    public void TextureKeptSomewhere_DoesNotKeepItsDestroyedCarAlive()
    {
        using var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var (texture, carRef) = BuildAndDestroy(game);
        game.Frames(2);
        // The second collection picks up objects that became free only once the finalizers of the
        // first had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(texture.IsReleased);
        Assert.False(carRef.TryGetTarget(out _), "the destroyed car (and its scene) is still reachable through its texture");
    }

    /// <summary>
    /// Without inlining, the local car reference ends with this method. Inlined into the test, it
    /// could stay on that stack frame and keep the car alive through the collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (Platform.Rendering.RenderTexture, WeakReference<Car>) BuildAndDestroy(TestGame game)
    {
        var car = Live(game);
        var texture = car.LiveryTexture!;
        game.Engine.Destroy(car.gameObject);
        return (texture, new WeakReference<Car>(car));
    }
}
