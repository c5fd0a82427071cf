/*
 * Selects how an Image is drawn; its fillAmount applies to Filled.
 */
namespace Gloop.Engine;

public enum ImageType { Simple, Sliced, Filled }
