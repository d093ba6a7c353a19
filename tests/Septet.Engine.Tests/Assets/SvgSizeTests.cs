/*
 * Checks that SvgSize reads a picture's width and height from the bytes of its root element, and
 * gives null where that can't be done.
 */
using System.Text;
using Septet.Engine.Assets;

namespace Septet.Engine.Tests.Assets;

public class SvgSizeTests
{
    /// <summary>
    /// Explicit width and height win over the viewBox, which is used when both are absent: "0,0 30
    /// 15" gives 30 by 15. An svg tag inside a comment is skipped, and "1&amp;#48;" is 10 because
    /// character 48 is the digit 0.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20.5"><rect/></svg>""", 40f, 20.5f)]
    [InlineData("\uFEFF<?xml version=\"1.0\"?>\n<!-- <svg width=\"1\" height=\"1\"> -->\n<svg\twidth='12px'\nheight=' 7 '/>", 12f, 7f)]
    [InlineData("""<svg viewBox="0,0	30 15" xmlns="http://www.w3.org/2000/svg"></svg>""", 30f, 15f)]
    [InlineData("""<svg width="40" height="20" viewBox="0 0 4 2"></svg>""", 40f, 20f)]
    // Beyond a plain root tag the XML reader decides, with the same result for what it can read.
    [InlineData("""<svg width="1&#48;" height="5"></svg>""", 10f, 5f)]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE svg><svg width=\"8\" height=\"4\"></svg>", 8f, 4f)]
    public void The_size_comes_from_the_root_element(string svg, float width, float height) =>
        Assert.Equal((width, height), SvgSize.Read(Encoding.UTF8.GetBytes(svg)));

    /// <summary>
    /// Units such as mm and %, a repeated attribute and a different root name give null. One
    /// missing dimension isn't filled in from the viewBox either.
    /// </summary>
    [Theory]
    [InlineData("""<svg width="10mm" height="5mm"></svg>""")]
    [InlineData("""<svg width="50%" height="5"></svg>""")]
    [InlineData("""<svg width="10"></svg>""")]
    [InlineData("""<svg height="10" viewBox="0 0 10 10"></svg>""")]
    [InlineData("""<svg viewBox="0 0 10"></svg>""")]
    [InlineData("""<svg width="10" width="12" height="5"></svg>""")]
    [InlineData("""<svg width="10"height="5"></svg>""")]
    [InlineData("""<svgx width="10" height="5"></svgx>""")]
    [InlineData("""<html><svg width="10" height="5"></svg></html>""")]
    [InlineData("not an svg")]
    [InlineData("")]
    public void Anything_else_gives_no_size_so_the_picture_is_parsed_instead(string svg) =>
        Assert.Null(SvgSize.Read(Encoding.UTF8.GetBytes(svg)));
}
