/*
 * Renders the opening of the office to a temporary picture and counts sampled pixels by
 * brightness, to show that the welcome letter is up and the room around it is lit. The window is
 * closed before the picture is read.
 */
using Engine;
using Engine.Hosts;
using Raylib_cs;

namespace Game.Tests;

public class OfficeWindowTests
{
    [WindowFact]
    public void TheOfficeOpensOnTheWelcomeLetterInALitRoom()
    {
        var path = Path.Combine(Path.GetTempPath(), $"overtime-office-window-{Guid.NewGuid():N}.png");
        using (var host = new GameHost(1280, 720, vsync: false))
        {
            GameScenes.RegisterAll();
            host.LoadScene(OfficeScene.SceneName);
            host.Run(20, path);
            Assert.True(GameLoop.instance!.welcomePanel!.ActiveInHierarchy);
        }
        var img = Raylib.LoadImage(path);
        try
        {
            int paper = 0, room = 0, black = 0;
            // Every fourth pixel each way gives 320 by 180, or 57600 samples. The letter's
            // rectangle holds 139 by 109 of them, 15151, so the 3000 paper samples asked for leave
            // room for text and margins.
            for (int y = 0; y < 720; y += 4)
                for (int x = 0; x < 1280; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    bool inLetter = x > 360 && x < 920 && y > 140 && y < 580;
                    if (inLetter && c.R > 180 && c.G > 180 && c.B > 150) paper++;
                    if (!inLetter && c.R + c.G + c.B > 60) room++;
                    if (c.R + c.G + c.B < 6) black++;
                }
            // the letter is paper-white, the room around it is dark but seen, not a black void
            Assert.True(paper > 3000, $"only {paper} paper samples");
            Assert.True(room > 2000, $"only {room} lit samples around the letter");
            Assert.True(black < 40000, $"{black} black samples");
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }
}
