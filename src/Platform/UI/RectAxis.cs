namespace Corvane.Platform.UI;

public enum RectAxis { Horizontal, Vertical }
