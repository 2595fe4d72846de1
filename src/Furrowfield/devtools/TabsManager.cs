/*
 * Turns clicks on the panel's buttons into Tab events and shades the chosen button. Start wires
 * the buttons and then announces Main, so listeners must subscribe before it runs to hear that
 * first event.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The creative camera panel's tab buttons; the highlighted one is darker.</summary>
public class TabsManager : Behaviour
{
    public event Action<Tab>? onTabButtonClicked;

    /// <summary>The tab buttons, in <see cref="Tab"/> order.</summary>
    public Button[] TabsButtons = Array.Empty<Button>();

    [NotCopied] private int _highlighted;

    public int Highlighted => _highlighted;

    protected override void Start()
    {
        for (int i = 0; i < TabsButtons.Length; i++)
        {
            // The copy gives each closure its own index; capturing i would make every button
            // report TabsButtons.Length.
            int index = i;
            TabsButtons[i]?.OnClick.AddListener(() => ButtonClicked(index));
        }
        onTabButtonClicked?.Invoke(Tab.Main);
        Highlight(0);
    }

    public void ButtonClicked(int tabIdx)
    {
        onTabButtonClicked?.Invoke((Tab)tabIdx);
        Highlight(tabIdx);
    }

    private void Highlight(int index)
    {
        _highlighted = index;
        for (int i = 0; i < TabsButtons.Length; i++)
        {
            // Empty slots and buttons without an Image are skipped, yet _highlighted still
            // changes.
            var image = TabsButtons[i] != null ? TabsButtons[i].GetComponent<Image>() : null;
            if (image != null) image.Color = new Color(0f, 0f, 0f, i == index ? 0.55f : 0.35f);
        }
    }
}
