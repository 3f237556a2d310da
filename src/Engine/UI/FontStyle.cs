/*
 * Offers two font weights; an unset field reads as Normal, value zero.
 */
namespace Pebblix.Engine.UI;

public enum FontStyle { Normal, Bold }
