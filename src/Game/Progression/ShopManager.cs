using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>The showcase avatar shop of the main menu: three stages, each drawn by its own camera into a picture.</summary>
public sealed class ShopManager : Component
{
    /// <summary>One avatar of the shop's list, copied from the match controller's table.</summary>
    public sealed class Avatar
    {
        public string key = "";
        public int price;
        public string name = "";
        public Transform? stagePos;
    }

    /// <summary>One stage: its picture on screen, its render set (camera and scenery), and the avatar on it now.</summary>
    public sealed class Stage
    {
        public RawImage image = null!;
        public GameObject render = null!;
        public Transform trans = null!;
        public Transform camera = null!;
        public GameObject? avatar;
        public Animator? animator;
    }
}
