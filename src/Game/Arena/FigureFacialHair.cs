/*
 * Selects the facial hair that FigureHeadMeshes models onto a figure's face meshes.
 */
namespace Vantorel.Games.Corvane;

public enum FigureFacialHair
{
    None,
    Moustache,
    Beard,
}
