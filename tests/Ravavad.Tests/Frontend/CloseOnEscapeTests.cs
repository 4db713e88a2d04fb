using Ravavad.Frontend;
using Ravavad.Platform.Input;
using Ravavad.Tests.Scenes;

namespace Ravavad.Tests.Frontend;

public class CloseOnEscapeTests
{
    /// <summary>A page that waits for a key and stops waiting at Escape, as the controls page does.</summary>
    sealed class Waiter : Behaviour
    {
        public bool waiting;

        protected override void OnFrame()
        {
            if (waiting && Input.GetKeyDown(KeyCode.Escape)) waiting = false;
        }
    }

    // The page's own use of Escape runs before or after the closer in the frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEscapeThePanelUsesItselfDoesNotCloseItTheNextOneDoes(bool pageFirst)
    {
        using var host = new HeadlessHost();
        Entity panel = null!;
        Waiter page = null!;
        int closed = 0;
        host.Load(s =>
        {
            panel = s.CreateEntity("Panel");
            if (pageFirst) page = panel.Add(new Waiter());
            var closer = panel.Add(new CloseOnEscape { close = () => closed++ });
            if (!pageFirst) page = panel.Add(new Waiter());
            closer.busy = () => page.waiting;
        });
        host.Step();
        page.waiting = true;
        host.Step();
        Player.Press(host, KeyCode.Escape);
        Assert.Equal((false, 0), (page.waiting, closed));
        Player.Press(host, KeyCode.Escape);
        Assert.Equal(1, closed);

        panel.SetActive(false);   // only while shown
        Player.Press(host, KeyCode.Escape);
        Assert.Equal(1, closed);
    }
}
