using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>Tabs: each item's button shows its own content and hides the others'.</summary>
public sealed class Demo : Component
{
    public sealed class DemoItem
    {
        public Button ItemButton = null!;
        public GameObject Content = null!;
    }

    public List<DemoItem> demoItems = new();

    protected override void Start()
    {
        for (int i = 0; i < demoItems.Count; i++)
        {
            var chosen = demoItems[i];
            chosen.ItemButton.OnClick.AddListener(() =>
            {
                for (int j = 0; j < demoItems.Count; j++) demoItems[j].Content.SetActive(demoItems[j] == chosen);
            });
        }
    }
}
