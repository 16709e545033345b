/*
 * Holds the fixed text of the information page: the credit lines, the web addresses they may link
 * to, and the licence texts of the fonts and libraries. Everything is constant or built once from
 * constants, so nothing has to be called first and no state changes later. Lines, Addresses and
 * Licences are three separate lists, and no code here checks them against one another. Adding a
 * font or library therefore means a line for it, its address in both places if it has one, and a
 * licence text that covers it.
 */
namespace Fourfold.Game.Screens;

/// <summary>
/// What the information page credits, and the only web addresses the game ever opens: the pages
/// of the fonts and libraries it ships with and of their licences. A credit without an address has
/// no link button.
/// </summary>
public static class Credits
{
    /// <summary>
    /// The page addresses are constants so that a credit line and the Addresses list share one
    /// spelling. Addresses is written out by hand, not gathered from Lines, so a new page has to be
    /// entered there as well as on its line.
    /// </summary>
    public const string DejaVuPage = "https://dejavu-fonts.github.io/";
    public const string ApacheLicencePage = "https://www.apache.org/licenses/LICENSE-2.0";
    public const string RaylibPage = "https://www.raylib.com/";
    public const string RaylibCsPage = "https://github.com/raylib-cs/raylib-cs";
    public const string ZlibLicencePage = "https://zlib.net/zlib_license.html";

    /// <summary>Every address a link button may open.</summary>
    public static readonly IReadOnlyList<string> Addresses = [DejaVuPage, ApacheLicencePage, RaylibPage, RaylibCsPage, ZlibLicencePage];

    /// <summary>
    /// Only the text is required. Left out, the address is null, which means no link button, and
    /// Heading is false: new("Fonts", Heading: true) gives a heading without a link, while
    /// new(Makers) gives an ordinary line without one.
    /// </summary>
    public readonly record struct Line(string Text, string? Address = null, bool Heading = false);

    /// <summary>
    /// Shown as the second entry of Lines, directly under the game's name.
    /// </summary>
    public const string Makers = "Design, programming, pictures, sounds and music: the Fourfold team";

    /// <summary>
    /// A flat list whose order carries the grouping: an entry belongs to the nearest heading above
    /// it, so a new library goes below "Libraries" and a new font between "Fonts" and "Libraries".
    /// Of the nine entries three are headings and four carry an address. The version numbers are
    /// plain text, not read from the libraries, and must be changed by hand when a library is
    /// updated.
    /// </summary>
    public static readonly IReadOnlyList<Line> Lines =
    [
        new("FOURFOLD", Heading: true),
        new(Makers),
        new("Fonts", Heading: true),
        new("DejaVu Sans, DejaVu Sans Bold: Bitstream Vera licence (DejaVu changes in the public domain)", DejaVuPage),
        new("Droid Sans Fallback: Apache License 2.0", ApacheLicencePage),
        new("Libraries", Heading: true),
        new("raylib 5.5: zlib licence", RaylibPage),
        new("Raylib-cs 7.0.2: zlib licence", RaylibCsPage),
        new(".NET 10 runtime: MIT licence"),
    ];

    /// <summary>
    /// One text serves both raylib and Raylib-cs, as its first line says. In this raw string the
    /// indentation of the closing quotes is cut from each line, so moving those quotes changes the
    /// left margin of the text or stops it compiling. The blank lines are part of the value and
    /// separate the paragraphs.
    /// </summary>
    public const string ZlibLicence = """
        zlib licence (raylib, Raylib-cs)

        This software is provided 'as-is', without any express or implied warranty. In no event will the authors be held liable for any damages arising from the use of this software.

        Permission is granted to anyone to use this software for any purpose, including commercial applications, and to alter it and redistribute it freely, subject to the following restrictions:

        1. The origin of this software must not be misrepresented; you must not claim that you wrote the original software. If you use this software in a product, an acknowledgment in the product documentation would be appreciated but is not required.
        2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the original software.
        3. This notice may not be removed or altered from any source distribution.
        """;

    /// <summary>
    /// Quotation marks inside the text need no escaping in a raw string, as long as no three of
    /// them stand in a row.
    /// </summary>
    public const string MitLicence = """
        MIT licence (.NET runtime), Copyright (c) .NET Foundation and Contributors

        Permission is hereby granted, free of charge, to any person obtaining a copy of this software and associated documentation files (the "Software"), to deal in the Software without restriction, including without limitation the rights to use, copy, modify, merge, publish, distribute, sublicense, and/or sell copies of the Software, and to permit persons to whom the Software is furnished to do so, subject to the following conditions:

        The above copyright notice and this permission notice shall be included in all copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.
        """;

    /// <summary>
    /// A short notice, not the whole licence. It names the file holding the full text by its path
    /// and has the licence address typed out, so renaming that file or changing ApacheLicencePage
    /// does not update the wording here.
    /// </summary>
    public const string ApacheNotice = """
        Apache License 2.0 (Droid Sans Fallback), Copyright © 2006-2010 Google Corp.

        Licensed under the Apache License, Version 2.0 (the "License"); you may not use this file except in compliance with the License. You may obtain a copy of the License at https://www.apache.org/licenses/LICENSE-2.0. Unless required by applicable law or agreed to in writing, software distributed under the License is distributed on an "AS IS" BASIS, WITHOUT WARRANTIES OR CONDITIONS OF ANY KIND, either express or implied. See the License for the specific language governing permissions and limitations under the License. The full text travels with the game as fonts/DroidSansFallbackFull-LICENSE.txt.
        """;

    /// <summary>
    /// Covers both DejaVu Sans and its bold face, which share one credit line. The text itself
    /// demands that its notices accompany copies of the fonts, so its wording must stay complete
    /// while the fonts ship with the game.
    /// </summary>
    public const string VeraLicence = """
        Bitstream Vera licence (DejaVu Sans), Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. Bitstream Vera is a trademark of Bitstream, Inc. DejaVu changes are in public domain.

        Permission is hereby granted, free of charge, to any person obtaining a copy of the fonts accompanying this license ("Fonts") and associated documentation files (the "Font Software"), to reproduce and distribute the Font Software, including without limitation the rights to use, copy, merge, publish, distribute, and/or sell copies of the Font Software, and to permit persons to whom the Font Software is furnished to do so, subject to the following conditions:

        The above copyright and trademark notices and this permission notice shall be included in all copies of one or more of the Font Software typefaces.

        The Font Software may be modified, altered, or added to, and in particular the designs of glyphs or characters in the Fonts may be modified and additional glyphs or characters may be added to the Fonts, only if the fonts are renamed to names not containing either the words "Bitstream" or the word "Vera".

        This License becomes null and void to the extent applicable to Fonts or Font Software that has been modified and is distributed under the "Bitstream Vera" names.

        The Font Software may be sold as part of a larger software package but no copy of one or more of the Font Software typefaces may be sold by itself.

        THE FONT SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO ANY WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT OF COPYRIGHT, PATENT, TRADEMARK, OR OTHER RIGHT. IN NO EVENT SHALL BITSTREAM OR THE GNOME FOUNDATION BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, INCLUDING ANY GENERAL, SPECIAL, INDIRECT, INCIDENTAL, OR CONSEQUENTIAL DAMAGES, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF THE USE OR INABILITY TO USE THE FONT SOFTWARE OR FROM OTHER DEALINGS IN THE FONT SOFTWARE.

        Except as contained in this notice, the names of Gnome, the Gnome Foundation, and Bitstream Inc., shall not be used in advertising or otherwise to promote the sale, use or other dealings in this Font Software without prior written authorization from the Gnome Foundation or Bitstream Inc., respectively. For further information, contact: fonts at gnome dot org.
        """;

    /// <summary>
    /// The order follows the credits: the two font licences first, then those of the libraries and
    /// the runtime.
    /// </summary>
    public static readonly IReadOnlyList<string> Licences = [VeraLicence, ApacheNotice, ZlibLicence, MitLicence];
}
