/*
 * Checks that each car in the garage's list has its own drawn picture. After one frame of the menu
 * scene, the icons of Car_List are compared with the menu's array and with the car_icon on each
 * car's template, and then their raw pixels are examined.
 */
using Game.garage;
using Game.vehicle;
using Platform.Hosting;

namespace App.Tests.Content;

public class GarageIconTests
{
    [Fact]
    public void EveryCatalogueCar_HasItsOwnPicture_DrawnFromTheCar()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-garage-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            engine.SceneManager.LoadImmediately("menu");
            new GameLoop(engine).RunHeadlessFrame(1f / 60f);
            var list = engine.FindObjectOfType<Car_List>()!;
            var menu = engine.FindObjectOfType<Menu>()!;
            Assert.Equal(list.cars.Length, list.cars_icons.Length);
            Assert.Equal(list.cars_icons, menu.cars_icons);
            var seen = new HashSet<string>();
            for (int i = 0; i < list.cars.Length; i++)
            {
                var icon = list.cars_icons[i];
                Assert.True(icon is not null, $"{list.cars[i]} has no icon");
                var template = engine.Resources.Load<Platform.Core.GameObject>(Car_List.Folder + "/" + list.cars[i])!;
                Assert.Same(template.GetComponent<Car>()!.car_icon, icon);
                // Drawn, not blank: a good share of the picture is the car, and no two cars look the same.
                int opaque = 0;
                // A pixel takes four bytes with the alpha last, so starting at 3 and stepping by 4
                // reads alpha alone. A picture of 100 by 100 needs more than 1,000 pixels that are
                // not fully transparent.
                for (int p = 3; p < icon!.Pixels.Length; p += 4) if (icon.Pixels[p] > 0) opaque++;
                Assert.True(opaque > icon.width * icon.height / 10, $"{list.cars[i]}'s icon is nearly empty ({opaque} pixels)");
                // Add returns false for a string already in the set. Base64 text makes the
                // comparison one of pixel content, where two arrays would compare by reference.
                Assert.True(seen.Add(Convert.ToBase64String(icon.Pixels)), $"{list.cars[i]}'s icon is the same as another car's");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
